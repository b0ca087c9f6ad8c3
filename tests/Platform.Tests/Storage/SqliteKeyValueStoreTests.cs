/*
 * Checks the everyday contract of the store: values and kinds, keys, exclusive use of a profile,
 * closing, and saturating addition. Most tests write through one store, dispose it and read
 * through a second, because only a reopened store proves that the value reached the file. The
 * order matters, since a profile admits one store at a time. Raw connections are not bound by that
 * lock and are used to plant values the store would not write itself.
 */
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void An_int_round_trips_in_the_session_and_after_a_reopen(int value)
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            store.SetInt("coins", value);
            // The default differs from every row, so a lost value cannot pass as a stored one.
            Assert.Equal(value, store.GetInt("coins", 12345));
        }

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(value, reopened.GetInt("coins", 12345));
    }

    /// <summary>
    /// Holds the values that a conversion through text or a plain equality check could blur: NaN
    /// with its bit pattern, negative zero, the infinities and the extremes.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0.35f, -0f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, float.Epsilon, float.MaxValue, -1e-30f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_round_trips_bit_for_bit_after_a_reopen(float value)
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            store.SetFloat("volume", value);
            Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(store.GetFloat("volume", 9f)));
        }

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(reopened.GetFloat("volume", 9f)));
    }

    /// <summary>
    /// A key has one slot for both kinds. With the int written last, GetInt gives 40 and GetFloat
    /// falls back to -3; with the float last, GetInt falls back to 7 and GetFloat gives 2.5.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_last_write_decides_the_kind_and_the_other_kind_reads_as_default(bool intLast)
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            if (intLast)
            {
                store.SetFloat("slot", 2.5f);
                store.SetInt("slot", 40);
            }
            else
            {
                store.SetInt("slot", 40);
                store.SetFloat("slot", 2.5f);
            }
        }

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.True(reopened.HasKey("slot"));
        Assert.Equal(intLast ? 40 : 7, reopened.GetInt("slot", 7));
        Assert.Equal(intLast ? -3f : 2.5f, reopened.GetFloat("slot", -3f));
    }

    [Fact]
    public void A_missing_key_gives_defaults_and_HasKey_follows_writes_of_either_kind()
    {
        using var store = Stores.OpenClean(_folder.ProfilePath);

        Assert.False(store.HasKey("a"));
        Assert.Equal(-8, store.GetInt("a", -8));
        Assert.Equal(0.25f, store.GetFloat("a", 0.25f));
        Assert.Equal(0, store.GetInt("a"));

        // Zero is a stored value like any other, so HasKey must answer by presence and not by
        // content.
        store.SetInt("a", 0);
        store.SetFloat("b", 0f);
        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        Assert.False(store.HasKey("c"));
    }

    [Fact]
    public void Keys_are_case_sensitive_and_stored_literally()
    {
        // Covers case, a trailing space, the empty key, SQL syntax, a parameter-like name and
        // characters beyond ASCII. Each key gets its own number, so two keys folded into one would
        // show as a wrong value.
        string[] keys = ["best", "Best", "BEST", "best ", "", "it's'; DROP TABLE kv; --", "$key", "rekord-ü-ключ-🔥"];
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            for (var i = 0; i < keys.Length; i++)
                store.SetInt(keys[i], 100 + i);
        }

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal(100 + i, reopened.GetInt(keys[i], -1));
        Assert.False(reopened.HasKey("bEsT"));
    }

    [Fact]
    public void A_second_store_on_the_same_profile_is_refused_until_the_first_closes()
    {
        var first = Stores.OpenClean(_folder.ProfilePath);
        first.SetInt("wins", 3);

        var refused = Assert.Throws<ProfileInUseException>(() => SqliteKeyValueStore.Open(_folder.ProfilePath, out _));
        Assert.Contains(_folder.ProfilePath, refused.Message);
        Assert.DoesNotContain('\n', refused.Message);

        first.Dispose();
        using var second = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(3, second.GetInt("wins", -1));
    }

    [Fact]
    public void A_claim_refuses_a_second_game_before_the_database_opens_and_hands_its_lock_to_the_store()
    {
        // A claim takes the profile's lock without opening the database. Opening through it passes
        // the lock to the store, after which the claim is spent and cannot open a second one.
        var claim = SqliteKeyValueStore.Claim(_folder.ProfilePath);
        Assert.Throws<ProfileInUseException>(() => SqliteKeyValueStore.Claim(_folder.ProfilePath));

        var store = SqliteKeyValueStore.Open(claim, out _);
        store.SetInt("wins", 2);
        Assert.Throws<InvalidOperationException>(() => SqliteKeyValueStore.Open(claim, out _));
        // The lock went with the store: letting go of the spent claim must not free the profile.
        claim.Dispose();
        Assert.Throws<ProfileInUseException>(() => SqliteKeyValueStore.Claim(_folder.ProfilePath));

        store.Dispose();
        // The claim is made inline, as the store owns the lock from here on and releases it when
        // disposed.
        using var next = SqliteKeyValueStore.Open(SqliteKeyValueStore.Claim(_folder.ProfilePath), out _);
        Assert.Equal(2, next.GetInt("wins", -1));
    }

    [Fact]
    public void A_claim_let_go_unopened_or_failing_to_open_frees_the_profile()
    {
        SqliteKeyValueStore.Claim(_folder.ProfilePath).Dispose();
        var claim = SqliteKeyValueStore.Claim(_folder.ProfilePath);

        // A folder where the database file should be: the open fails, and must not keep the profile taken.
        Directory.CreateDirectory(_folder.ProfilePath);
        // The claim is not disposed here: the failed open itself must release the lock, or the
        // next Claim would throw.
        Assert.Throws<ProfileStoreException>(() => SqliteKeyValueStore.Open(claim, out _));
        Directory.Delete(_folder.ProfilePath);
        using var store = SqliteKeyValueStore.Open(SqliteKeyValueStore.Claim(_folder.ProfilePath), out _);
        Assert.False(store.HasKey("wins"));
    }

    [Fact]
    public void Dispose_releases_the_file_and_leaves_no_WAL()
    {
        var store = Stores.OpenClean(_folder.ProfilePath);
        for (var i = 0; i < 50; i++)
            store.SetInt("k" + i, i);
        Assert.True(File.Exists(_folder.ProfilePath + "-wal"));

        store.Dispose();
        // The second call must do nothing, since Dispose may be called more than once.
        store.Dispose();

        // SQLite folds the WAL back and deletes it only when the last connection really closes.
        Assert.False(File.Exists(_folder.ProfilePath + "-wal"));
        Assert.False(File.Exists(_folder.ProfilePath + "-shm"));
        // After closing, reads and writes both throw instead of silently returning defaults or
        // dropping the value.
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("late", 1));
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("k1"));

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(49, reopened.GetInt("k49", -1));
    }

    /// <summary>
    /// The sum is held between 0 and int.MaxValue: 2147483600 + 100 would overflow and gives
    /// 2147483647, and 15 - 20 gives 0. Only the result is clamped, not the start, so -3 + 5 is 2
    /// and not 5.
    /// </summary>
    [Theory]
    [InlineData(200, 300, 500)]
    [InlineData(2147483600, 100, int.MaxValue)]
    [InlineData(15, -20, 0)]
    [InlineData(-3, 5, 2)]
    public void AddInt_saturates_instead_of_wrapping(int start, int delta, int expected)
    {
        using (var store = Stores.OpenClean(_folder.ProfilePath))
        {
            var reasons = new List<string>();
            store.WriteFailed += reasons.Add;
            store.SetInt("Coin", start);
            // The seed of 200 plays no part here, because the key already holds an int.
            Assert.Equal(expected, store.AddInt("Coin", delta, 200, 0, int.MaxValue));
            // On a healthy disk the sum goes straight to the file: nothing reported, nothing held back.
            Assert.Empty(reasons);
            Assert.Equal(0, store.PendingWrites);
        }
        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        Assert.Equal(expected, reopened.GetInt("Coin"));
    }

    [Fact]
    public void AddInt_starts_from_the_seed_when_the_key_holds_no_int()
    {
        using var store = Stores.OpenClean(_folder.ProfilePath);
        // Three ways to hold no int: Coin is absent, Gem holds a float and Bean holds text. Each
        // sum therefore starts from its seed: 200 + 15, 15 + 1 and 10 + 1.
        store.SetFloat("Gem", 4.5f);
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
            raw.Execute("INSERT INTO kv (key, kind, value) VALUES ('Bean', 0, 'lots')");

        Assert.Equal(215, store.AddInt("Coin", 15, 200, 0, int.MaxValue));
        Assert.Equal(16, store.AddInt("Gem", 1, 15, 0, int.MaxValue));
        Assert.Equal(11, store.AddInt("Bean", 1, 10, 0, int.MaxValue));
    }

    /// <summary>
    /// SQLite's column types do not stop text or a fraction from landing in an INTEGER column, and
    /// 9999999999 is a valid SQLite integer but too large for an int.
    /// </summary>
    [Theory]
    [InlineData("'lots'")]
    [InlineData("2.5")]
    [InlineData("9999999999")]
    public void A_value_that_is_no_int_of_ours_reads_as_missing(string sqlValue)
    {
        // This first store only creates the table; it must be closed before the reopen below.
        using (var store = Stores.OpenClean(_folder.ProfilePath)) store.SetInt("x", 1);
        using (var raw = Stores.RawConnection(_folder.ProfilePath))
            raw.Execute($"INSERT INTO kv (key, kind, value) VALUES ('Coin', 0, {sqlValue})");

        using var reopened = Stores.OpenClean(_folder.ProfilePath);
        // The row exists, so HasKey is true although no int can be read from it. A caller that
        // needs a usable number must rely on TryGetInt or the default.
        Assert.True(reopened.HasKey("Coin"));
        Assert.Equal(-7, reopened.GetInt("Coin", -7));
        Assert.False(IKeyValueStore.TryGetInt(reopened, "Coin", out _));
    }
}
