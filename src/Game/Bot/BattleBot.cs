using System.Numerics;
using System.Runtime.InteropServices;
using Emberfist.Battle;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Profile;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Bot;

/// <summary>
/// Plays a battle through the same inputs a player has: it holds the pointer on the touch pad where it wants the
/// hero to be and taps the skill, bean and transformation keys. It only looks at what the screen shows (shots and
/// beams in flight, bosses winding up, the HUD bars), and its policy is plain: stay out of the path of everything
/// coming at the hero, keep as far back as the chosen skill's reach allows, cast the strongest affordable skill
/// that can land, transform or eat a bean when HP runs low.
/// </summary>
public sealed class BattleBot : Component
{
    /// <summary>Set by the desktop's autoplay option and by the balance runs: every battle scene gets a bot.</summary>
    public static bool Autoplay
    {
        get => World.Current?.Services.TryGet<BattlePilot>() != null;
        set
        {
            var services = World.CurrentOrThrow.Services;
            if (value) services.Set(new BattlePilot("BattleBot", static () => new BattleBot()));
            else services.Remove<BattlePilot>();
        }
    }

    /// <summary>Every battle of the current world gets a bot playing with these hands (keys alone, a pad alone).</summary>
    public static void AutoplayWith(BotHands hands) =>
        World.CurrentOrThrow.Services.Set(new BattlePilot("BattleBot", () => new BattleBot { Hands = hands }));

    /// <summary>The touch pad and the keys, the keyboard alone, or a pad alone (pad 0).</summary>
    public BotHands Hands { get; set; } = BotHands.Pointer;

    /// <summary>Frames between decisions; the pointer is held where it was in between.</summary>
    public int DecideEvery { get; set; } = 2;

    /// <summary>Where the hero waits when its skills do not need it closer: far enough back to see shots coming.</summary>
    public float HomeX { get; set; } = -4f;

    /// <summary>HP share below which the bot transforms, and below which it eats a bean.</summary>
    public float TransformBelow { get; set; } = 0.5f;
    public float BeanBelow { get; set; } = 0.4f;

    /// <summary>Game seconds after which a bean is also worth eating for its KI alone.</summary>
    public float BeanForKiAfter { get; set; } = 45f;

    /// <summary>How long a shot or beam must have been on screen before the bot reacts to it, like a player's eye.</summary>
    public float ReactionTime { get; set; } = 0.2f;

    // Where the hero may stand: left of the centre line, clear of the HUD above and below.
    private const float MinY = -2.9f;
    private const float MaxY = 2.8f;
    private const float FarX = -6f;
    private const float NearX = 0.4f;

    // Reach of the two beams, measured from their spawn marker (template geometry).
    private const float LaserReach = 8f;
    private const float BeamReach = 10f;

    internal const float Horizon = 1.6f;

    // A boss's beam leaves its hands this long after it starts to glow (the boss skill animation).
    private const double BeamFiresAfter = 0.55;
    private const float SampleStep = 1f / 30f;

    private readonly List<Threat> _threats = new();
    private readonly List<float> _moments = new();
    private readonly List<Sweep> _sweeps = new();
    private readonly List<BossView> _bosses = new();
    private readonly Dictionary<BossFighter, double> _lastWindup = new();
    private readonly Dictionary<BossFighter, (Vector3 Target, double Since)> _lastPick = new();
    // Keyed with the object's id too: a pooled shot comes back as the same object under a new id.
    private readonly Dictionary<GameObject, (int Id, double Seen)> _firstSeen = new();
    private readonly List<GameObject> _gone = new();
    private readonly List<BossFighter> _goneBosses = new();
    private Vector3 _goal = new(FarX, -0.6f, 0f);
    private bool _holding;
    private int _frame;
    private double _beanReadyAt;
    private Varnok? _hero;
    private double _heroSince;
    private double _runUntil;
    private double _runFrom;
    private float _runY;
    private double _transformReadyAt;
    private double _forgetAt;

    public bool Won => GameUI.instance is { Win: { } win } && win.ActiveSelf;
    public bool Lost => GameUI.instance is { Lose: { } lose } && lose.ActiveSelf;

    protected override void Update()
    {
        if (PlayerController.instance is not { } player || GameUI.instance is not { } ui || World.MainCamera is not { } camera) return;
        if (Won || Lost)
        {
            Release(camera);
            return;
        }
        if (_frame++ % DecideEvery != 0)
        {
            Hold(camera);
            return;
        }
        var now = World.Time.Time;
        if (!player.isLive || player.varnok is not { IsAlive: true } hero)
        {
            Hold(camera);
            return;
        }
        // A hero that just entered fills the HUD on its first frame; until then the bars still show the last one.
        if (!ReferenceEquals(hero, _hero))
        {
            _hero = hero;
            _heroSince = now;
        }
        if (now - _heroSince < 0.1)
        {
            Hold(camera);
            return;
        }

        var body = HeroBody.Of(hero);
        Look(body, now);

        var row = player.InforHero.Hero[hero.idHero];
        var skills = Math.Min(5, row.inforSkill.Length);
        var best = skills - 1;
        var aim = BossController.instance is { } director ? director.GetPossitionBoss() : new Vector3(6f, 0f, 0f);
        var aimed = AimedBoss(aim);

        // Stand as far back as the best skill's reach allows; straight shots want to be level with a boss.
        var wantX = best switch
        {
            2 => Math.Clamp(Reachable(aimed, LaserReach) - 0.3f, FarX, NearX),
            3 => Math.Clamp(Reachable(aimed, BeamReach) - 0.3f, FarX, NearX),
            _ => HomeX,
        };
        var wantY = best <= 1 && LevelWith(body) is { } level ? level : body.CentreY;

        // A boss that stops and glows fires a beam at where the hero stands a moment later (a rhythm a player
        // learns): stand until just before it fires, then run for the roomier edge so the beam arms behind.
        if (now >= _runUntil)
        {
            foreach (var b in _bosses)
            {
                if (!b.ChargingBeam || now - b.WindupSince < ReactionTime) continue;
                var fires = b.WindupSince + BeamFiresAfter;
                if (fires < now - 0.1) continue;
                var mid = (MinY + MaxY) * 0.5f;
                _runY = body.CentreY < mid ? MaxY : MinY;
                _runFrom = fires - 0.08;
                _runUntil = fires + 1.15;
                break;
            }
        }
        if (now < _runUntil) wantY = now >= _runFrom ? _runY : body.CentreY;

        var y = SafestY(body, wantY, out var threatened);
        _goal = threatened ? new Vector3(body.X, y, 0f) : new Vector3(MoveX(body.X, wantX), y, 0f);
        Hold(camera);

        var hp = ui.HP > 0 ? ui.HPLive / (float)ui.HP : 1f;
        var canTransform = !player.OrvathUpgrade && player.OrderHeroActive < GameManager.NumberHeroUnlock - 1;
        // The next hero enters with full HP and KI: worth it when either runs low.
        var kiDry = ui.KILive <= hero.ManaCost(0);
        if ((hp < TransformBelow || kiDry) && canTransform && now >= _transformReadyAt)
        {
            Tap(GameAction.Transform);
            _transformReadyAt = now + 2.0;
            return;
        }
        // A bean refills both bars: eat it when HP runs low, or when KI has run dry in a fight that drags on.
        var beanNow = hp < BeanBelow || (kiDry && now >= BeanForKiAfter);
        if (beanNow && !canTransform && GameManager.Bean > 0 && now >= _beanReadyAt)
        {
            Tap(GameAction.Bean);
            _beanReadyAt = now + 2.0;
        }

        if (hero.isSkillDone && hero.isRun) CastBest(hero, ui, body, skills, aimed, now);
    }

    private void CastBest(Varnok hero, GameUI ui, HeroBody body, int skills, BossView? aimed, double now)
    {
        for (var k = skills - 1; k >= 0; k--)
        {
            if (hero.ManaCost(k) >= ui.KILive) continue;
            if (!WouldLand(k, body, aimed, now)) continue;
            Tap(GameAction.Skill1 + k);
            return;
        }
    }

    private bool WouldLand(int skill, HeroBody body, BossView? aimed, double now)
    {
        switch (skill)
        {
            case 0:
            case 1:
                // Straight shots fly level from the hands: any boss standing in that line takes them.
                var shotY = body.FeetY + 1.05f;
                foreach (var b in _bosses)
                {
                    if (b.X <= body.X || shotY <= b.Bottom + 0.15f || shotY >= b.Top - 0.15f) continue;
                    if (b.StillFor >= 0.3f + (b.X - body.X) / 11f) return true;
                }
                return false;
            case 2:
                return aimed is { } a2 && a2.Left - (body.X + 0.75f) < LaserReach - 0.2f && a2.StillFor >= 0.8f && SafeToRoot(body, 1.35f, now);
            case 3:
                return aimed is { } a3 && a3.Left - (body.X + 0.75f) < BeamReach - 0.2f && a3.StillFor >= 0.7f && SafeToRoot(body, 1.75f, now);
            default:
                // The orb flies at the point the boss had when it last moved; it lands if the boss stays there.
                if (aimed is not { } a4) return false;
                var from = new Vector2(body.X + 0.35f, body.FeetY + 2.05f);
                var flight = Vector2.Distance(from, new Vector2(a4.X, a4.FeetY + 1f)) / 8.5f;
                return a4.StillFor >= 0.45f + flight;
        }
    }

    // Beams root the hero: only start one when nothing will reach it before it can walk again.
    private bool SafeToRoot(HeroBody body, float seconds, double now)
    {
        foreach (var t in _threats)
            if (t.Hits(body, body.CentreY, 0f, seconds + 0.1f)) return false;
        var director = BossController.instance;
        foreach (var b in _bosses)
        {
            if (b.WindingUp) return false;
            if (!_lastWindup.TryGetValue(b.Fighter, out var last)) continue;
            // The next attack comes one skill interval after the last one began. A boss with a beam in its
            // repertoire can reach the hero anywhere; the others only fire level with their own hands.
            var next = last + b.Fighter.TimeSkill;
            var beams = director != null && director.InforBoss.Boss[b.Fighter.idBoss].Skill.Length > 2;
            if (beams)
            {
                if (next + BeamFiresAfter + 0.5 < now + seconds) return false;
                continue;
            }
            var hands = (b.Bottom + b.Top) * 0.5f;
            var reach = (body.High - body.Low) * 0.5f + 0.6f + 0.35f + 0.15f;
            var handsThen = b.TargetY + (hands - b.FeetY);
            if (MathF.Abs(hands - body.CentreY) > reach && MathF.Abs(handsThen - body.CentreY) > reach) continue;
            var flight = MathF.Max(0f, b.X - body.X - 1.5f) / 9f;
            if (next + 0.35 + flight < now + seconds) return false;
        }
        return true;
    }

    private float SafestY(HeroBody body, float wantY, out bool threatened)
    {
        threatened = false;
        if (_threats.Count == 0) return Math.Clamp(wantY, MinY, MaxY);

        var speed = body.Speed * 60f;
        // Which moments of each path can touch the hero does not depend on the height it walks to: found once
        // here, each candidate height only checks those.
        _moments.Clear();
        _sweeps.Clear();
        foreach (var t in _threats)
        {
            var start = _moments.Count;
            var band = t.Sweep(body, Horizon, _moments);
            _sweeps.Add(new Sweep(start, _moments.Count - start, band, t.Damage));
        }
        var moments = CollectionsMarshal.AsSpan(_moments);

        var bestY = body.CentreY;
        var bestCost = float.MaxValue;
        var stayCost = 0f;
        for (var c = MinY; c <= MaxY + 0.001f; c += 0.1f)
        {
            var cost = 0f;
            foreach (var w in _sweeps)
                if (w.Count > 0 && w.Band.Touched(body, c, speed, moments.Slice(w.Start, w.Count))) cost += 1000f + w.Damage;
            cost += MathF.Abs(c - wantY) * 2f + MathF.Abs(c - body.CentreY);
            // Keep clear of the edges, where the next dodge has only one way out.
            cost += MathF.Max(0f, 1.2f - (c - MinY)) * 3f + MathF.Max(0f, 1.2f - (MaxY - c)) * 3f;
            if (MathF.Abs(c - body.CentreY) < 0.051f) stayCost = cost;
            if (cost < bestCost)
            {
                bestCost = cost;
                bestY = c;
            }
        }
        threatened = stayCost >= 1000f || bestCost >= 1000f;
        return threatened ? bestY : Math.Clamp(wantY, MinY, MaxY);
    }

    private static float MoveX(float x, float wantX) => MathF.Abs(x - wantX) < 0.2f ? x : wantX;

    private BossView? AimedBoss(Vector3 aim)
    {
        BossView? best = null;
        var bestD = float.MaxValue;
        foreach (var b in _bosses)
        {
            var d = Vector2.DistanceSquared(new Vector2(b.X, b.FeetY + 1f), new Vector2(aim.X, aim.Y));
            if (d < bestD)
            {
                bestD = d;
                best = b;
            }
        }
        return best;
    }

    private static float Reachable(BossView? boss, float reach) =>
        boss is { } b ? b.Left - reach - 0.75f + 0.8f : FarX;

    private float? LevelWith(HeroBody body)
    {
        float? best = null;
        var bestD = float.MaxValue;
        foreach (var b in _bosses)
        {
            // Line the shot up with the middle of where the boss will stand.
            var middle = b.TargetY + (b.Top - b.FeetY + (b.Bottom - b.FeetY)) * 0.5f;
            var centre = middle - 0.05f;
            var d = MathF.Abs(centre - body.CentreY);
            if (d < bestD)
            {
                bestD = d;
                best = centre;
            }
        }
        return best;
    }

    private void Look(HeroBody body, double now)
    {
        _threats.Clear();
        _bosses.Clear();
        var roots = World.Roots;
        for (var i = 0; i < roots.Count; i++) Collect(roots[i], body, now);
        if (now >= _forgetAt)
        {
            Forget();
            _forgetAt = now + 2.0;
        }
    }

    // Runs over every object each decision, so it walks by index (no enumerators) and checks activity on the way
    // down: a child of an active object is active when it is active itself.
    private void Collect(GameObject go, HeroBody body, double now)
    {
        if (go.IsDestroying || !go.ActiveSelf || go.IsDestroyed) return;
        SkillSingleBoss? shot = null;
        SkillLaserBoss? laser = null;
        BossFighter? fighter = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case SkillSingleBoss s: shot ??= s; break;
                case SkillLaserBoss l: laser ??= l; break;
                case BossFighter f: fighter ??= f; break;
            }
        }
        if (shot != null)
        {
            if (!Noticed(go, now)) return;
            var p = go.Transform.Position;
            var r = go.GetComponent<CircleCollider2D>() is { } circle ? circle.Radius * MathF.Abs(go.Transform.LossyScale.X) : 0.3f;
            if (p.X + r > body.Left) _threats.Add(Threat.Shot(p, r, shot.Speed, shot.TimeLive - shot.time, shot.Damage));
            return;
        }
        if (laser != null)
        {
            if (!Noticed(go, now)) return;
            var box = laser.boxCollider;
            _threats.Add(Threat.Beam(go.Transform.Position, go.Transform.Rotation, box.Size.X, box.Size.Y * 0.5f,
                laser.TimeCollider - laser.time, laser.TimeLive - laser.time, laser.Damage));
            return;
        }
        if (fighter is { isLive: true } boss)
        {
            // A boss picks a new station on a fixed beat; seeing it set off tells where the beat is.
            if (!_lastPick.TryGetValue(boss, out var pick) || pick.Target != boss.target) _lastPick[boss] = pick = (boss.target, now);
            if (!_lastWindup.ContainsKey(boss)) _lastWindup[boss] = now;
            var windingUp = boss.AttackHandleLeft.ActiveSelf || boss.AttackHandleRight.ActiveSelf;
            if (windingUp && now - _lastWindup[boss] > 0.6) _lastWindup[boss] = now;
            _bosses.Add(BossView.Of(boss, pick.Since, _lastWindup[boss], now));
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, body, now);
    }

    private bool Noticed(GameObject go, double now)
    {
        if (!_firstSeen.TryGetValue(go, out var seen) || seen.Id != go.Id) _firstSeen[go] = seen = (go.Id, now);
        return now - seen.Seen >= ReactionTime;
    }

    private void Forget()
    {
        _gone.Clear();
        foreach (var go in _firstSeen.Keys)
            if (go.IsDestroyed || go.IsDestroying) _gone.Add(go);
        foreach (var go in _gone) _firstSeen.Remove(go);
        _goneBosses.Clear();
        foreach (var boss in _lastPick.Keys)
            if (!boss.IsAlive) _goneBosses.Add(boss);
        foreach (var boss in _goneBosses)
        {
            _lastPick.Remove(boss);
            _lastWindup.Remove(boss);
        }
    }

    private void Tap(GameAction action)
    {
        var map = GameControls.MapOf(World);
        if (Hands == BotHands.Pad) World.Input.TapGamepad(0, map.PadOf(action));
        else World.Input.TapKey(map.KeyOf(action));
    }

    private void Hold(Camera camera)
    {
        switch (Hands)
        {
            case BotHands.Keys: Steer(keys: true); return;
            case BotHands.Pad: Steer(keys: false); return;
        }
        var screen = camera.WorldToScreen(_goal);
        if (!_holding)
        {
            World.Input.PointerDown(screen);
            _holding = true;
        }
        else World.Input.PointerMove(screen);
    }

    // Keys held towards the goal, or the stick pushed towards it, easing off as the hero gets there.
    private void Steer(bool keys)
    {
        if (PlayerController.instance is not { } player) return;
        var d = _goal - player.GetPossitionHero();
        var input = World.Input;
        var map = GameControls.MapOf(World);
        if (keys)
        {
            const float near = 0.12f;
            Press(input, map.KeyOf(GameAction.MoveRight), d.X > near);
            Press(input, map.KeyOf(GameAction.MoveLeft), d.X < -near);
            Press(input, map.KeyOf(GameAction.MoveUp), d.Y > near);
            Press(input, map.KeyOf(GameAction.MoveDown), d.Y < -near);
            return;
        }
        var speed = MathF.Max(0.01f, player.varnok?.Speed ?? 0.1f);
        var push = new Vector2(d.X, d.Y) / (speed * 3f);
        if (push.Length() > 1f) push = Vector2.Normalize(push);
        if (push.Length() < 0.25f) push = Vector2.Zero;
        input.SetGamepadAxis(0, GamepadAxis.LeftX, push.X);
        input.SetGamepadAxis(0, GamepadAxis.LeftY, -push.Y);
    }

    private static void Press(InputState input, Key key, bool down)
    {
        if (down && !input.IsKeyDown(key)) input.KeyDown(key);
        else if (!down && input.IsKeyDown(key)) input.KeyUp(key);
    }

    private void Release(Camera camera)
    {
        if (Hands != BotHands.Pointer)
        {
            var input = World.Input;
            var map = GameControls.MapOf(World);
            foreach (var a in new[] { GameAction.MoveUp, GameAction.MoveDown, GameAction.MoveLeft, GameAction.MoveRight }) Press(input, map.KeyOf(a), false);
            input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
            input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
            return;
        }
        if (!_holding) return;
        World.Input.PointerUp(camera.WorldToScreen(_goal));
        _holding = false;
    }

    /// <summary>The hero's hit box as it stands, and how fast it moves.</summary>
    internal readonly record struct HeroBody(float X, float FeetY, float HalfWidth, float Low, float High, float Speed)
    {
        public float Left => X - HalfWidth;
        public float CentreY => FeetY + 1f;

        public static HeroBody Of(Varnok hero)
        {
            var p = hero.Transform.Position;
            var box = hero.GameObject.GetComponent<BoxCollider2D>();
            var size = box?.Size ?? new Vector2(0.6f, 1.8f);
            var offset = box?.Offset ?? new Vector2(0f, 0.95f);
            return new HeroBody(p.X, p.Y, size.X * 0.5f, offset.Y - size.Y * 0.5f, offset.Y + size.Y * 0.5f, hero.Speed);
        }
    }

    /// <summary>A boss as the screen shows it, and how long it will likely stay where it stands.</summary>
    private readonly record struct BossView(BossFighter Fighter, float X, float FeetY, float Left, float Bottom, float Top, float TargetY, float StillFor, bool WindingUp, double WindupSince)
    {
        /// <summary>The beam is the one attack a boss winds up standing still.</summary>
        public bool ChargingBeam => WindingUp && !Fighter.isRun;

        public static BossView Of(BossFighter boss, double pickedAt, double windupAt, double now)
        {
            var p = boss.Transform.Position;
            var box = boss.GameObject.GetComponent<BoxCollider2D>();
            var size = box?.Size ?? new Vector2(1f, 2.5f);
            var offset = box?.Offset ?? new Vector2(0f, 1.3f);
            var toGo = Vector3.Distance(p, boss.target);
            float still;
            if (toGo < 0.3f)
            {
                var period = Math.Max(0.1, boss.TimeMove);
                var sincePick = now - pickedAt;
                still = (float)(period * Math.Ceiling(sincePick / period + 1e-6) - sincePick);
            }
            else still = boss.isRun ? 0f : 0.5f;
            return new BossView(boss, p.X, p.Y, p.X - size.X * 0.5f, p.Y + offset.Y - size.Y * 0.5f, p.Y + offset.Y + size.Y * 0.5f,
                boss.target.Y, still, boss.AttackHandleLeft.ActiveSelf || boss.AttackHandleRight.ActiveSelf, windupAt);
        }
    }

    /// <summary>The heights a threat covers at the moments it can touch the hero; the hero's box is widened by the margin.</summary>
    internal readonly record struct HeightBand(float Below, float Above, float Margin)
    {
        /// <summary>Whether the hero, walking from where it stands toward <paramref name="goalY"/>, meets the band at one of the moments.</summary>
        public bool Touched(HeroBody body, float goalY, float speed, ReadOnlySpan<float> moments)
        {
            var dy = goalY - body.CentreY;
            var reach = MathF.Abs(dy);
            foreach (var t in moments)
            {
                var step = speed * t;
                var moved = MathF.Min(reach, step);
                var feet = body.FeetY + MathF.CopySign(moved, dy);
                if (Above > feet + body.Low - Margin && Below < feet + body.High + Margin) return true;
                // Arrived: it stands at the goal from here on, so the later moments see the same.
                if (step >= reach) return false;
            }
            return false;
        }
    }

    private readonly record struct Sweep(int Start, int Count, HeightBand Band, int Damage);

    /// <summary>A boss shot or beam: where it will be over the next moments, as the screen shows it.</summary>
    internal readonly struct Threat
    {
        // Room kept around the hero's box, by the fast and the reference checks alike.
        private const float Margin = 0.12f;

        private readonly bool _beam;
        private readonly Vector2 _origin;
        private readonly float _radius;
        private readonly float _speed;
        private readonly Vector2 _along;
        private readonly float _length;
        private readonly float _from;
        private readonly float _until;

        private Threat(bool beam, Vector2 origin, float radius, float speed, Vector2 along, float length, float from, float until, int damage)
        {
            _beam = beam;
            _origin = origin;
            _radius = radius;
            _speed = speed;
            _along = along;
            _length = length;
            _from = from;
            _until = until;
            Damage = damage;
        }

        public int Damage { get; }

        public static Threat Shot(Vector3 p, float radius, float speed, float life, int damage) =>
            new(false, new Vector2(p.X, p.Y), radius, speed, -Vector2.UnitX, 0f, 0f, life, damage);

        public static Threat Beam(Vector3 p, float rotation, float length, float halfThickness, float armsIn, float goesIn, int damage)
        {
            var rad = rotation * (MathF.PI / 180f);
            // The beam's box lies on the side away from its facing: toward the hero it was aimed at.
            var along = -new Vector2(MathF.Cos(rad), MathF.Sin(rad));
            return new(true, new Vector2(p.X, p.Y), halfThickness, 0f, along, length, MathF.Max(0f, armsIn - 0.05f), goesIn, damage);
        }

        /// <summary>Whether the hero, walking from where it stands toward height <paramref name="goalY"/>, is touched.</summary>
        public bool Hits(HeroBody body, float goalY, float speed, float horizon)
        {
            var end = MathF.Min(horizon, _until);
            for (var t = _from; t <= end; t += SampleStep)
            {
                var dy = goalY - body.CentreY;
                var moved = MathF.Min(MathF.Abs(dy), speed * t);
                var feet = body.FeetY + MathF.CopySign(moved, dy);
                if (Touches(body, feet + body.Low, feet + body.High, t)) return true;
            }
            return false;
        }

        /// <summary>
        /// The moments up to <paramref name="horizon"/> at which this could touch the hero at some height, added to
        /// <paramref name="moments"/>, and the band of heights it covers then. Checking those moments against
        /// <see cref="HeightBand.Touched"/> answers exactly what <see cref="Hits"/> does, for any goal height.
        /// </summary>
        public HeightBand Sweep(HeroBody body, float horizon, List<float> moments)
        {
            var end = MathF.Min(horizon, _until);
            if (!_beam)
            {
                // A shot touches only while it crosses the hero's column.
                for (var t = _from; t <= end; t += SampleStep)
                {
                    var x = _origin.X - _speed * t;
                    if (x + _radius < body.X - body.HalfWidth - Margin || x - _radius > body.X + body.HalfWidth + Margin) continue;
                    moments.Add(t);
                }
                return new HeightBand(_origin.Y - _radius, _origin.Y + _radius, Margin);
            }
            // A beam's line stands still: it covers the same heights at every moment, or never touches.
            if (!BeamHeights(body, out var low, out var high)) return default;
            for (var t = _from; t <= end; t += SampleStep) moments.Add(t);
            return new HeightBand(low, high, 0f);
        }

        private bool Touches(HeroBody body, float low, float high, float t)
        {
            if (!_beam)
            {
                var x = _origin.X - _speed * t;
                if (x + _radius < body.X - body.HalfWidth - Margin || x - _radius > body.X + body.HalfWidth + Margin) return false;
                return _origin.Y + _radius > low - Margin && _origin.Y - _radius < high + Margin;
            }
            return BeamHeights(body, out var beamLow, out var beamHigh) && beamHigh > low && beamLow < high;
        }

        // The heights the beam's middle line takes across the hero's width, widened by the beam's half-thickness
        // (measured upright) and the margin; false when the line never crosses that width or stands near upright.
        private bool BeamHeights(HeroBody body, out float low, out float high)
        {
            low = high = 0f;
            if (MathF.Abs(_along.X) < 0.05f) return false;
            var y1 = LineY(body.X - body.HalfWidth);
            var y2 = LineY(body.X + body.HalfWidth);
            if (y1 is null && y2 is null) return false;
            var a = y1 ?? y2!.Value;
            var b = y2 ?? a;
            var spread = _radius / MathF.Abs(_along.X) + Margin;
            low = MathF.Min(a, b) - spread;
            high = MathF.Max(a, b) + spread;
            return true;
        }

        private float? LineY(float x)
        {
            var s = (x - _origin.X) / _along.X;
            if (s < 0f || s > _length) return null;
            return _origin.Y + _along.Y * s;
        }
    }
}

public enum BotHands
{
    Pointer,
    Keys,
    Pad,
}
