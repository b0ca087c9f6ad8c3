using System.Globalization;
using System.Text;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Engine;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Replay;

/// <summary>
/// What a battle frame comes to: game time, the hero (which, alive, where, bars), the HUD's counts and panels, every
/// tagged object (bosses with their HP, shots, beams, pickups) with its place, and the dice's next draw. The same walk
/// makes the file's checksum and a readable line for a test or a divergence report.
/// </summary>
public static class BattleState
{
    public interface ISink
    {
        void Add(long value);
        void Add(string name, long value);
    }

    /// <summary>Folds the state into 64 bits; allocates nothing.</summary>
    public static ulong Hash(World world)
    {
        var sink = new Hasher();
        Walk(world, ref sink);
        return sink.Value;
    }

    /// <summary>The state as text, one field after another, for comparing two runs frame by frame.</summary>
    public static string Describe(World world)
    {
        var sink = new Writer(new StringBuilder(512));
        Walk(world, ref sink);
        return sink.Text.ToString();
    }

    public static void Walk<TSink>(World world, ref TSink sink) where TSink : struct, ISink
    {
        sink.Add("time", BitConverter.DoubleToInt64Bits(world.Time.Time));
        sink.Add("scale", BitConverter.SingleToInt32Bits(world.Time.TimeScale));
        if (world.Services.TryGet<BattleDice>() is { } dice) sink.Add("next", (long)dice.Peek());
        if (world.Services.Slot<PlayerController>() is { IsAlive: true } player)
        {
            sink.Add("order", player.OrderHeroActive);
            sink.Add("live", player.isLive ? 1 : 0);
            if (player.varnok is { IsAlive: true } hero)
            {
                sink.Add("hero", hero.idHero);
                Place(ref sink, hero.Transform);
            }
        }
        if (world.Services.Slot<GameUI>() is { IsAlive: true } ui)
        {
            sink.Add("hp", ui.HPLive);
            sink.Add("hpmax", ui.HP);
            sink.Add("ki", ui.KILive);
            sink.Add("kimax", ui.KI);
            sink.Add("beans", Number(ui.BeanText.Text));
            sink.Add("coins", Number(ui.CoinText.Text));
            sink.Add("won", ui.Win.ActiveSelf ? 1 : 0);
            sink.Add("lost", ui.Lose.ActiveSelf ? 1 : 0);
        }
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Tagged(roots[i], ref sink);
    }

    // Depth first in creation order: the same battle walks the same way.
    private static void Tagged<TSink>(GameObject go, ref TSink sink) where TSink : struct, ISink
    {
        if (go.IsDestroyed || go.IsDestroying || !go.ActiveSelf) return;
        if (go.Tag != "Untagged")
        {
            sink.Add(go.Tag, TagCode(go.Tag));
            Place(ref sink, go.Transform);
            if (go.GetComponent<BossFighter>() is { } boss)
            {
                sink.Add("boss", boss.idBoss);
                sink.Add("bosshp", boss.HPLive);
            }
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Tagged(t.GetChild(i).GameObject, ref sink);
    }

    private static void Place<TSink>(ref TSink sink, Transform t) where TSink : struct, ISink
    {
        var p = t.Position;
        sink.Add(BitConverter.SingleToInt32Bits(p.X));
        sink.Add(BitConverter.SingleToInt32Bits(p.Y));
    }

    private static long TagCode(string tag)
    {
        var hash = Fnv.Start;
        foreach (var c in tag) hash = Fnv.Add(hash, c);
        return (long)hash;
    }

    // The HUD's counters show plain whole numbers; anything else counts as a difference of its own.
    private static long Number(string text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : -1;

    private struct Hasher : ISink
    {
        public ulong Value;

        public Hasher() => Value = Fnv.Start;

        public void Add(long value) => Value = Fnv.Add(Value, (ulong)value);

        public void Add(string name, long value) => Add(value);
    }

    private readonly struct Writer(StringBuilder text) : ISink
    {
        public StringBuilder Text { get; } = text;

        public void Add(long value) => Text.Append(' ').Append(value.ToString(CultureInfo.InvariantCulture));

        public void Add(string name, long value) => Text.Append(' ').Append(name).Append('=').Append(value.ToString(CultureInfo.InvariantCulture));
    }
}
