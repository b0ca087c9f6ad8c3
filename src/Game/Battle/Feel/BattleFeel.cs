using System.Numerics;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Battle.Feel;

/// <summary>
/// How the battle answers a hit: sparks, flashes, recoil, hit-pause of the drawn picture, shake, a staged boss
/// death, a slow beat before the victory panel and a moment for a defeat. The fight tells it what happened; it only
/// ever draws. It runs on the unscaled frame clock, never touches game time, the bodies or their colliders, and
/// draws its randomness from a source of its own so the battle's seeded one is left alone.
/// </summary>
public sealed class BattleFeel : Component, IFightFeel
{
    public required ContentCatalog Catalog { get; set; }

    /// <summary>Where the HUD's coin counter sits, in canvas pixels; coins picked up fly there.</summary>
    public Vector2 CoinCounter { get; set; } = new(790, 36);

    /// <summary>Read from the profile when the battle starts.</summary>
    public bool Shake { get; set; } = true;

    public bool Flashes { get; set; } = true;

    internal readonly List<Spark> Sparks = new(128);
    internal readonly List<Coin> Coins = new(16);
    internal readonly List<Telegraph> Telegraphs = new(4);
    internal readonly List<FloatingNumber> Numbers = new(4);

    private readonly Random _random = new(7331);
    private readonly Dictionary<BossFighter, int> _charged = new();
    private readonly List<BossFighter> _bossScratch = new(8);
    private BossController? _director;
    private PlayerController? _player;
    private AudioSource? _voice;
    private AudioSource? _impact;
    private Sprite _spark = null!, _glow = null!, _ring = null!, _coin = null!;
    private float _beamLength = 8f;

    // Presentation clock: which recorded frame the lens shows, and how fast it moves toward the live one.
    private double _shown;
    private int _hold;
    private int _slow;
    private float _slowRate = 1f;
    private float _shakeAmp, _shakeTime, _shakeLeft;
    private Vector2 _focus = new(Screen.Width / 2f, Screen.Height / 2f);
    private float _zoom;

    /// <summary>Screen overlays the lens lays over the world picture (never over the HUD).</summary>
    internal float WhiteFlash, RedEdge, Dusk;

    /// <summary>The live layer of a world, or null when the battle has none (tests, or a layer switched off).</summary>
    public static BattleFeel? Of(World world) => FightFeel.Of(world) as BattleFeel;

    /// <summary>
    /// Battles built in this world from now on have no layer at all: the on/off comparison, where anything the layer
    /// did while the scene was built would otherwise be in both runs.
    /// </summary>
    public static void LeaveOut(World world) => world.Services.Set(new LeftOut());

    internal static bool IsLeftOut(World world) => world.Services.TryGet<LeftOut>() != null;

    private sealed class LeftOut;

    /// <summary>Frames the lens should be showing: the live one, or one behind it during a pause or slow beat.</summary>
    /// <summary>Frame and weight of the latest hit on a boss.</summary>
    internal (long Frame, bool Heavy) LastBossHit { get; private set; } = (-1, false);

    /// <summary>A heavy hit's pause is holding the picture.</summary>
    internal bool Holding => _hold > 0;

    internal long ShownFrame => (long)Math.Floor(_shown + 1e-6);

    internal Vector2 ShakeOffset { get; private set; }
    internal float Zoom => 1f + _zoom;
    internal Vector2 Focus => _focus;

    protected override void Awake()
    {
        World.Services.Set<IFightFeel>(this);
        _spark = Catalog.Sprite("feel.spark");
        _glow = Catalog.Sprite("feel.glow");
        _ring = Catalog.Sprite("feel.ring");
        _coin = Catalog.Sprite("ui.icon.coin");
        if (Catalog.TryGetSprite("proj.boss.laser.armed", out var beam)) _beamLength = beam.WorldSize.X;
        // Two voices, so an impact never cuts a boss's charging sound short.
        _voice = GameObject.AddComponent(new AudioSource());
        _impact = GameObject.AddComponent(new AudioSource());
        var store = World.Store;
        Shake = store.GetInt(ProfileKeys.ScreenShake, 1) != 0;
        Flashes = store.GetInt(ProfileKeys.Flashes, 1) != 0;
        // The voices are effects like any other: the effects volume, its mute and quiet in background hold for them.
        if (World.Services.Slot<AudioManager>() is { IsAlive: true } audio)
        {
            audio.Join(_voice);
            audio.Join(_impact);
        }
        else _voice.Volume = _impact.Volume = AudioManager.EffectsVolume(World);
        _shown = World.Time.FrameCount;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Services.TryGet<IFightFeel>(), this)) World.Services.Remove<IFightFeel>();
    }

    // ---- what the fight reports ----

    // The fighters' rooms sit below this one and pass themselves as components.
    void IFightFeel.BossHit(Component boss, string tag, int damage, Vector3 at) => BossHit((BossFighter)boss, tag, damage, at);

    void IFightFeel.HeroHit(Component hero, string tag, int damage, Vector3 at, bool bigShot) => HeroHit((Varnok)hero, tag, damage, at, bigShot);

    void IFightFeel.BossDown(Component boss, int damage) => BossDown((BossFighter)boss, damage);

    void IFightFeel.HeroDown(Component? hero, Vector3 at) => HeroDown((Varnok?)hero, at);

    void IFightFeel.CoinTaken(Vector3 at) => CoinTaken(at);

    /// <summary>A hero attack landed on a boss; <paramref name="at"/> is where its explosion goes.</summary>
    public void BossHit(BossFighter boss, string tag, int damage, Vector3 at)
    {
        var max = Math.Max(1, boss.HP);
        var share = Math.Clamp(damage / (float)max, 0f, 1f);
        var beam = tag is "SkillLaserHero" or "SkillTargetHero" or "SkillZento";
        var heavy = beam || damage * 10 > max;
        boss.GameObject.GetComponentInChildren<FighterPicture>()?.Hit(heavy ? 1f : 0.8f, 0.14f + share * 1.2f + (heavy ? 0.12f : 0f));
        Burst(at, share, heavy, EffectColors.Gold, EffectColors.Cyan, +1f);
        if (heavy) Heavy(4, 5f);
        LastBossHit = (Time.FrameCount, heavy);
    }

    /// <summary>A boss attack reached the hero and took <paramref name="damage"/> HP.</summary>
    public void HeroHit(Varnok hero, string tag, int damage, Vector3 at, bool bigShot)
    {
        var max = Math.Max(1, HeroMax());
        var share = Math.Clamp(damage / (float)max, 0f, 1f);
        var heavy = tag == "SkillLaserBoss" || bigShot || damage * 10 > max;
        hero.GameObject.GetComponentInChildren<FighterPicture>()?.Hit(1f, -(0.16f + share * 1.2f + (heavy ? 0.12f : 0f)));
        Burst(at, share, heavy, EffectColors.Magenta, EffectColors.Crimson, -1f);
        if (Flashes) RedEdge = MathF.Max(RedEdge, heavy ? 0.7f : 0.32f);
        if (heavy) Heavy(5, 7f);
        if (hero.GetComponent<DamageNumbers>() is { } numbers && Catalog.TryGetTemplate("fx.damage", out var text))
        {
            var number = Instantiate(text, hero.Transform.Position, 0f, hero.Transform);
            if (number.GetComponentInChildren<WorldText>() is { } label) label.Text = damage.ToString(System.Globalization.CultureInfo.InvariantCulture);
            numbers.Place(number, damage, max, taken: true);
        }
    }

    /// <summary>A boss fell: flash, break-up, shockwave; a slow beat when it was the last.</summary>
    public void BossDown(BossFighter boss, int damage)
    {
        _director ??= World.FindComponent<BossController>();
        var last = _director is { } d && d.CouterWaweCreate >= d.totalWawe - 1 && d.CouterBossDie >= d.totalBoss;
        var picture = boss.GameObject.GetComponentInChildren<FighterPicture>();
        var centre = boss.Transform.Position + new Vector3(0f, 1f, 0f);
        if (picture != null)
        {
            picture.Hit(1f, 0.3f);
            Pieces(picture, EffectColors.Magenta);
            centre = picture.Centre;
        }
        if (Flashes) WhiteFlash = MathF.Max(WhiteFlash, last ? 0.5f : 0.35f);
        AddSpark(_glow, centre, Vector2.Zero, 0.5f, 0f, 7f, 0.35f, EffectColors.PinkWhite, 0f);
        AddSpark(_ring, centre, Vector2.Zero, 0.55f, 0.3f, 6.5f, 0.6f, EffectColors.PinkWhite, 0f);
        AddSpark(_ring, centre, Vector2.Zero, 0.75f, 0.2f, 4.2f, 0.45f, EffectColors.Gold, 0f, delay: 0.08f);
        Burst(centre, 0.6f, true, EffectColors.Gold, EffectColors.Magenta, 0f);
        Numbers.Add(new FloatingNumber(damage.ToString(System.Globalization.CultureInfo.InvariantCulture), centre + new Vector3(0f, 1.2f, 0f)));
        // A boss pays nothing, so no coins fly from it: the counter would glow without changing.
        BossDownFrame = Time.FrameCount;
        Heavy(last ? 8 : 6, last ? 11f : 8f);
        if (last)
        {
            // The last blow plays slowly on the picture; the battle's own clock runs on to its panel untouched.
            _slow = 80;
            _slowRate = 0.3f;
            _zoom = 0.07f;
            if (World.MainCamera is { } c) _focus = c.WorldToScreen(centre);
        }
        Play(FeelSounds.Boom, _impact);
    }

    /// <summary>The hero picked up a coin: a few coins fly from it to the counter, which has just gone up.</summary>
    public void CoinTaken(Vector3 at)
    {
        var from = World.MainCamera is { } cam ? cam.WorldToScreen(at) : _focus;
        for (var i = 0; i < 4; i++)
        {
            var a = (float)(_random.NextDouble() * MathF.Tau);
            var v = new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.7f - 0.5f) * (120f + (float)_random.NextDouble() * 120f);
            Coins.Add(new Coin(from, v, -0.05f * i));
        }
    }

    /// <summary>Frame of the latest boss death, -1 before any.</summary>
    internal long BossDownFrame { get; private set; } = -1;

    /// <summary>The hero fell.</summary>
    public void HeroDown(Varnok? hero, Vector3 at)
    {
        var centre = at;
        if (hero?.GameObject.GetComponentInChildren<FighterPicture>() is { } picture)
        {
            Pieces(picture, EffectColors.Crimson);
            centre = picture.Centre;
        }
        if (Flashes) RedEdge = 1f;
        Dusk = 0.01f;
        AddSpark(_ring, centre, Vector2.Zero, 0.6f, 0.3f, 5f, 0.6f, EffectColors.Crimson, 0f);
        Burst(centre, 0.5f, true, EffectColors.Crimson, EffectColors.Violet, 0f);
        Heavy(6, 9f);
        _slow = 70;
        _slowRate = 0.35f;
        _zoom = 0.05f;
        if (World.MainCamera is { } c) _focus = c.WorldToScreen(centre);
        Play(FeelSounds.Fall, _impact);
    }

    // ---- every frame, on the unscaled clock ----

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var live = (double)Time.FrameCount;
        double rate;
        if (_hold > 0) { _hold--; rate = 0; }
        else if (_slow > 0) { _slow--; rate = _slowRate; }
        // Behind the live frame the picture runs up to 2.5 frames a frame, and lands on it exactly, never half a frame short.
        else rate = Math.Clamp(live - _shown, 1, 2.5);
        _shown = Math.Clamp(_shown + rate, live - FeelLens.Capacity + 2, live);
        if (_slow == 0 && _hold == 0) _zoom = MathF.Max(0f, _zoom - dt * 0.12f);

        if (_shakeLeft > 0f && Shake)
        {
            _shakeLeft -= dt;
            _shakeTime += dt;
            var k = Math.Clamp(_shakeLeft / 0.3f, 0f, 1f);
            var amp = _shakeAmp * k * k;
            ShakeOffset = new Vector2(MathF.Sin(_shakeTime * 97f) + 0.5f * MathF.Sin(_shakeTime * 171f), MathF.Cos(_shakeTime * 83f) + 0.5f * MathF.Sin(_shakeTime * 143f)) * (amp / 1.5f);
        }
        else
        {
            ShakeOffset = Vector2.Zero;
            _shakeAmp = 0f;
        }

        WhiteFlash = MathF.Max(0f, WhiteFlash - dt * 4f);
        RedEdge = MathF.Max(0f, RedEdge - dt * 1.6f);
        // The dusk of a defeat deepens while the hero is down and lifts again after a revive.
        if (Dusk > 0f)
            Dusk = (_player ??= World.FindComponent<PlayerController>()) is { isLive: true }
                ? MathF.Max(0f, Dusk - dt * 1.5f)
                : MathF.Min(0.45f, Dusk + dt * 0.4f);

        StepSparks(dt);
        StepCoins(dt);
        for (var i = Numbers.Count - 1; i >= 0; i--)
        {
            var n = Numbers[i];
            n.Age += dt;
            if (n.Age > 0.9f) Numbers.RemoveAt(i);
            else Numbers[i] = n;
        }
        WatchWindups();
    }

    // ---- pieces of the work ----

    /// <summary>Holds the drawn picture for <paramref name="frames"/> frames (the longest hold asked wins).</summary>
    internal void Hold(int frames) => _hold = Math.Max(_hold, frames);

    private void Heavy(int holdFrames, float shakePixels)
    {
        Hold(holdFrames);
        if (Shake && shakePixels > _shakeAmp * Math.Clamp(_shakeLeft / 0.3f, 0f, 1f))
        {
            _shakeAmp = shakePixels;
            _shakeLeft = 0.3f;
        }
        Play(FeelSounds.Thump, _impact);
    }

    /// <summary>Sparks sized by the share of HP the hit took, thrown away from the attacker.</summary>
    private void Burst(Vector3 at, float share, bool heavy, Color a, Color b, float away)
    {
        var count = 6 + (int)MathF.Min(16f, share * 60f) + (heavy ? 6 : 0);
        var size = 0.6f + MathF.Min(1.2f, share * 5f) + (heavy ? 0.4f : 0f);
        AddSpark(_glow, at, Vector2.Zero, 0.16f + size * 0.05f, size * 0.9f, size * 2.2f, 0.95f, a, 0f);
        if (heavy) AddSpark(_ring, at, Vector2.Zero, 0.3f, size * 0.5f, size * 2.4f, 0.9f, a, 0f);
        for (var i = 0; i < count; i++)
        {
            var angle = (float)(_random.NextDouble() * MathF.Tau);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            if (away != 0f && dir.X * away < 0f) dir.X = -dir.X * 0.6f;
            var speed = (4f + (float)_random.NextDouble() * 6f) * (0.8f + size * 0.4f);
            var life = 0.2f + (float)_random.NextDouble() * 0.22f;
            // Born a little way out, so even the held frame of a hit-pause shows the burst's shape.
            var from = at + new Vector3(dir * speed * 0.035f, 0f);
            AddSpark(_spark, from, dir * speed, life, size * 0.6f, size * 0.25f, 1f, i % 2 == 0 ? a : b, 9f);
        }
    }

    private void Pieces(FighterPicture picture, Color edge)
    {
        if (picture.Body.Sprite is not { } sprite) return;
        const int cols = 4, rows = 4;
        var src = sprite.Source;
        var cw = src.Width / cols;
        var ch = src.Height / rows;
        if (cw < 2 || ch < 2) return;
        var origin = picture.Transform.Position;
        var ppu = sprite.PixelsPerUnit;
        var pivotPx = new Vector2(sprite.Pivot.X * src.Width, sprite.Pivot.Y * src.Height);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var cell = new RectInt(src.X + c * cw, src.Y + r * ch, cw, ch);
                var piece = new Sprite(sprite.Texture, cell, new Vector2(0.5f, 0.5f), ppu, sprite.Name + ".piece");
                // Cell centre relative to the pivot, y up (rows run down the texture).
                var local = new Vector2((c + 0.5f) * cw - pivotPx.X, src.Height - (r + 0.5f) * ch - pivotPx.Y) / ppu;
                var at = origin + new Vector3(local, 0f);
                var outward = Vector2.Normalize(local + new Vector2(0.01f, 0.2f));
                var v = outward * (3f + (float)_random.NextDouble() * 4f) + new Vector2(0f, 2.5f);
                Sparks.Add(new Spark
                {
                    Sprite = piece,
                    Position = new Vector2(at.X, at.Y),
                    Velocity = v,
                    Life = 0.85f + (float)_random.NextDouble() * 0.3f,
                    Size0 = 1f,
                    Size1 = 0.7f,
                    Alpha = 1f,
                    Tint = Color.White,
                    Gravity = -9f,
                    Native = true,
                    Spin = ((float)_random.NextDouble() - 0.5f) * 720f,
                    Edge = edge,
                });
            }
    }

    private void AddSpark(Sprite sprite, Vector3 at, Vector2 velocity, float life, float size0, float size1, float alpha, Color tint, float drag, float delay = 0f) =>
        Sparks.Add(new Spark
        {
            Sprite = sprite,
            Position = new Vector2(at.X, at.Y),
            Velocity = velocity,
            Life = life,
            Size0 = size0,
            Size1 = size1,
            Alpha = alpha,
            Tint = tint,
            Drag = drag,
            Age = -delay,
            Rotation = MathF.Atan2(velocity.Y, velocity.X) * 57.29578f,
        });

    private void StepSparks(float dt)
    {
        for (var i = Sparks.Count - 1; i >= 0; i--)
        {
            var s = Sparks[i];
            s.Age += dt;
            if (s.Age >= s.Life)
            {
                Sparks.RemoveAt(i);
                continue;
            }
            if (s.Age >= 0f)
            {
                s.Velocity *= MathF.Max(0f, 1f - s.Drag * dt);
                s.Velocity.Y += s.Gravity * dt;
                s.Position += s.Velocity * dt;
                if (s.Spin != 0f) s.Rotation += s.Spin * dt;
                else if (s.Velocity.LengthSquared() > 0.01f) s.Rotation = MathF.Atan2(s.Velocity.Y, s.Velocity.X) * 57.29578f;
            }
            Sparks[i] = s;
        }
    }

    private void StepCoins(float dt)
    {
        for (var i = Coins.Count - 1; i >= 0; i--)
        {
            var c = Coins[i];
            c.Age += dt;
            if (c.Age < 0f)
            {
                Coins[i] = c;
                continue;
            }
            // A short scatter, then each coin homes in on the counter.
            if (c.Age < 0.3f)
            {
                c.Velocity *= 1f - 3.5f * dt;
                c.Position += c.Velocity * dt;
                c.Start = c.Position;
            }
            else
            {
                var t = Math.Clamp((c.Age - 0.3f) / 0.55f, 0f, 1f);
                c.Position = Vector2.Lerp(c.Start, CoinCounter, t * t * (3f - 2f * t));
                if (t >= 1f)
                {
                    Coins.RemoveAt(i);
                    CounterPulse = 1f;
                    continue;
                }
            }
            Coins[i] = c;
        }
        CounterPulse = MathF.Max(0f, CounterPulse - dt * 3f);
    }

    /// <summary>Glow on the coin counter as coins land.</summary>
    internal float CounterPulse { get; private set; }

    /// <summary>A boss that stops to glow before its beam: a line along where the beam will go, and a charging sound.</summary>
    private void WatchWindups()
    {
        Telegraphs.Clear();
        _director ??= World.FindComponent<BossController>();
        _player ??= World.FindComponent<PlayerController>();
        if (_director is not { IsAlive: true } director) return;
        _bossScratch.Clear();
        var t = director.Transform;
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).GameObject.GetComponent<BossFighter>() is { isLive: true, IsAlive: true } b) _bossScratch.Add(b);
        foreach (var boss in _bossScratch)
        {
            if (boss.Ani.CurrentState != "Skill_2" || boss.Ani.StateTime >= BeamFiresAt) continue;
            var muzzle = boss.PossitionSkill_1.Position;
            var aim = _player is { IsAlive: true } p ? p.GetPossitionHero() : muzzle - new Vector3(1f, 0f, 0f);
            var d = aim - muzzle;
            var dir = d.LengthSquared() > 1e-4f ? Vector3.Normalize(d) : new Vector3(-1f, 0f, 0f);
            Telegraphs.Add(new Telegraph(muzzle, dir, _beamLength, boss.Ani.StateTime / BeamFiresAt, aim));
            if (!_charged.TryGetValue(boss, out var seen) || seen != boss.Ani.TransitionCount)
            {
                _charged[boss] = boss.Ani.TransitionCount;
                Play(FeelSounds.Charge, _voice);
            }
        }
    }

    // The boss beam leaves the hands this far into its wind-up (the boss template's clip).
    private const float BeamFiresAt = 0.55f;

    private GameUI? _ui;

    private int HeroMax() => (_ui ??= World.FindComponent<GameUI>()) is { } ui ? ui.HP : 1;

    private static void Play(AudioClip clip, AudioSource? voice)
    {
        if (voice is null) return;
        voice.Clip = clip;
        voice.Play();
    }

    internal struct Spark
    {
        public Sprite Sprite;
        public Vector2 Position, Velocity;
        public float Age, Life, Size0, Size1, Alpha, Rotation, Spin, Drag, Gravity;
        public Color Tint, Edge;

        /// <summary>Drawn at the sprite's own size (pieces of a fighter) rather than in world units.</summary>
        public bool Native;
    }

    internal struct Coin(Vector2 at, Vector2 velocity, float age)
    {
        public Vector2 Position = at, Start = at, Velocity = velocity;
        public float Age = age;
    }

    internal readonly record struct Telegraph(Vector3 From, Vector3 Direction, float Length, float Progress, Vector3 Aim);

    internal record struct FloatingNumber(string Text, Vector3 At)
    {
        public float Age;
    }
}

/// <summary>The attackers' colours: gold and cyan for the hero, magenta and crimson for the bosses.</summary>
internal static class EffectColors
{
    public static readonly Color Gold = new(255, 205, 90);
    public static readonly Color Cyan = new(130, 240, 255);
    public static readonly Color Magenta = new(255, 60, 200);
    public static readonly Color Crimson = new(255, 40, 80);
    public static readonly Color Violet = new(170, 80, 255);
    public static readonly Color PinkWhite = new(255, 228, 244);
}
