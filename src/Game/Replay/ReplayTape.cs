using Emberfist.Battle.Arena;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Replay;

/// <summary>
/// Records every battle of its world, or plays one back: the world's <see cref="IBattleTape"/>. Recording keeps the
/// start, the orders of each frame and a checksum every second in buffers made up front, so a frame costs no
/// allocation; playback sets the dice, the clock and a stand-in profile as they were and gives the recorded orders.
/// </summary>
public sealed class ReplayTape(GameData data) : IBattleTape
{
    private readonly ulong[] _checksums = new ulong[BattleReplay.ChecksumsFor(ReplayFile.MaxFrames)];
    private OrderCode.Writer _orders = new(64 * 1024);
    private ReplayStart? _start;
    private DateTimeOffset _startedAt;
    private int _frames;
    private int _checksumCount;
    private int _resultFrame = -1;
    private ReplayResult _result;

    private BattleReplay? _armed;
    private Playback? _playing;

    public GameData Data { get; } = data;

    /// <summary>Told of every recorded battle when its scene goes (on the main thread: hand the writing to a worker).</summary>
    public event Action<BattleReplay>? Recorded;

    /// <summary>The battle recorded last, once its scene has gone.</summary>
    public BattleReplay? Last { get; private set; }

    /// <summary>True while a battle is being recorded.</summary>
    public bool Recording => _start != null;

    /// <summary>The battle being played back, if any.</summary>
    public Playback? Playing => _playing;

    public static ReplayTape? Of(World world) => world.Services.TryGet<IBattleTape>() as ReplayTape;

    /// <summary>The world's tape, put in place when it has none.</summary>
    public static ReplayTape Install(World world, GameData data)
    {
        if (Of(world) is { } tape) return tape;
        tape = new ReplayTape(data);
        world.Services.Set<IBattleTape>(tape);
        return tape;
    }

    /// <summary>The next battle scene built plays <paramref name="replay"/> instead of being recorded.</summary>
    public void Arm(BattleReplay replay) => _armed = replay;

    public ulong Begin(World world)
    {
        _playing = null;
        if (_armed is { } replay)
        {
            _armed = null;
            _start = null;
            _playing = new Playback(replay);
            world.Services.Set(new StandInProfile(StandIn(replay.Start)));
            world.Time.Restore(replay.Start.StartTime, replay.Start.StartFrame);
            return replay.Start.Seed;
        }
        world.Services.Remove<StandInProfile>();
        var seed = (ulong)(uint)world.Random.Range(int.MinValue, int.MaxValue) << 32 | (uint)world.Random.Range(int.MinValue, int.MaxValue);
        var owned = new int[Math.Clamp(GameManager.NumberHeroUnlock, 1, 255)];
        for (var i = 0; i < owned.Length; i++) owned[i] = GameManager.GetHeroUnlock(i);
        _start = new ReplayStart(GameManager.LevelSelect, GameManager.HeroActive, owned, GameManager.Bean, GameManager.Coin, GameManager.Gem,
            GameManager.LevelUnlock, seed, world.Time.Time, world.Time.FrameCount);
        _startedAt = world.Clock.GetUtcNow();
        _orders = new OrderCode.Writer(64 * 1024);
        _frames = 0;
        _checksumCount = 0;
        _resultFrame = -1;
        _result = ReplayResult.Left;
        return seed;
    }

    public void Frame(World world, int frame, HeroOrders orders)
    {
        if (_playing is { } playing)
        {
            playing.Frame(world, frame, orders);
            return;
        }
        if (_start == null || frame >= ReplayFile.MaxFrames) return;
        if (frame > 0 && frame % BattleReplay.ChecksumEvery == 0) _checksums[_checksumCount++] = BattleState.Hash(world);
        foreach (var order in orders.Orders) _orders.Add(frame, order);
        _frames = frame + 1;
        if (world.Services.Slot<GameUI>() is { } ui)
        {
            var result = ui.Win.ActiveSelf ? ReplayResult.Won : ui.Lose.ActiveSelf ? ReplayResult.Lost : ReplayResult.Left;
            if (result == ReplayResult.Left) _resultFrame = -1;
            else if (_resultFrame < 0) _resultFrame = frame;
            _result = result;
        }
    }

    public void End(World world)
    {
        if (_playing != null)
        {
            _playing = null;
            world.Services.Remove<StandInProfile>();
            return;
        }
        if (Snapshot() is not { } replay) return;
        _start = null;
        Last = replay;
        Recorded?.Invoke(replay);
    }

    public void Watch(World world)
    {
        if (Snapshot() is { } replay) ReplayScene.Watch(world, replay);
    }

    /// <summary>
    /// The battle recorded so far, as a replay of its own; a battle that ended runs one second past its result panel.
    /// Null when nothing is being recorded.
    /// </summary>
    public BattleReplay? Snapshot()
    {
        if (_start is not { } start || _frames == 0) return null;
        var frames = _resultFrame >= 0 ? Math.Min(_frames, _resultFrame + 60) : _frames;
        var orders = _orders.ToArray();
        if (frames < _frames)
        {
            var kept = new OrderCode.Writer(orders.Length + 16);
            foreach (var (f, o) in OrderCode.Decode(orders, _frames))
                if (f < frames) kept.Add(f, o);
            orders = kept.ToArray();
        }
        return new BattleReplay
        {
            Logic = RulesVersion.Logic,
            Tables = RulesVersion.TablesOf(Data),
            Start = start,
            RecordedAt = _startedAt,
            Result = _resultFrame >= 0 ? _result : ReplayResult.Left,
            Frames = frames,
            Orders = orders,
            Checksums = _checksums.AsSpan(0, BattleReplay.ChecksumsFor(frames)).ToArray(),
        };
    }

    private static MemoryKeyValueStore StandIn(ReplayStart start)
    {
        var store = new MemoryKeyValueStore();
        store.SetInt(ProfileKeys.Coin, start.Coins);
        store.SetInt(ProfileKeys.Gem, start.Gems);
        store.SetInt(ProfileKeys.Bean, start.Beans);
        store.SetInt(ProfileKeys.HeroActive, start.Hero);
        store.SetInt(ProfileKeys.NumberHeroUnlock, start.Owned.Length);
        for (var i = 0; i < start.Owned.Length; i++)
        {
            store.SetInt(ProfileKeys.IdHeroUnlock(i), start.Owned[i]);
            store.SetInt(ProfileKeys.UnlockHero(start.Owned[i]), 1);
        }
        store.SetInt(ProfileKeys.LevelSelect, start.Level);
        store.SetInt(ProfileKeys.LevelUnlock, start.LevelUnlock);
        return store;
    }

    /// <summary>A battle being played back: its orders by frame, how far it has got, and where it first left its checksums.</summary>
    public sealed class Playback
    {
        private readonly List<(int Frame, Order Order)> _orders;
        private int _next;

        public Playback(BattleReplay replay)
        {
            Replay = replay;
            _orders = replay.DecodeOrders();
        }

        public BattleReplay Replay { get; }

        /// <summary>Battle frames played so far.</summary>
        public int Played { get; private set; }

        public bool Done => Played >= Replay.Frames;

        /// <summary>The first frame whose state differed from the recorded checksum, or null while all match.</summary>
        public int? DivergedAt { get; private set; }

        internal void Frame(World world, int frame, HeroOrders orders)
        {
            orders.Clear();
            if (frame >= Replay.Frames) return;
            if (frame > 0 && frame % BattleReplay.ChecksumEvery == 0 && DivergedAt == null)
            {
                var k = frame / BattleReplay.ChecksumEvery - 1;
                if (k < Replay.Checksums.Length && Replay.Checksums[k] != BattleState.Hash(world)) DivergedAt = frame;
            }
            while (_next < _orders.Count && _orders[_next].Frame == frame) orders.Add(_orders[_next++].Order);
            Played = frame + 1;
        }
    }
}
