using System.Numerics;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Engine;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Battle.Feel;

/// <summary>
/// The HUD reading the fight: each skill button shows its KI cost and whether it can be cast (ready, short of KI
/// with a gauge filling toward the cost, or the hero busy), lighting up as it becomes ready; the bean shows its
/// count; the transformation shows whether a higher owned hero waits; the HP bar keeps a trailing segment of the
/// damage just taken. It reads the battle and changes only how things look.
/// </summary>
public sealed class HudFeel : Component
{
    public required GameUI Game { get; set; }
    public SkillLook[] Skills { get; set; } = [];
    public required Image HpTrail { get; set; }
    public required Image BeanIcon { get; set; }
    public required Image UpgradeIcon { get; set; }
    public required Image UpgradeRing { get; set; }
    public required Label UpgradeCaption { get; set; }

    private PlayerController? _player;
    private Varnok? _hero;
    private bool _canTransform;
    private bool _wasUpgrading;
    private float _trail = 1f;
    private float _trailHold;
    private float _lastFill = 1f;
    private float _clock;

    public enum State { Locked, Ready, ShortOfKi, Busy }

    /// <summary>How each button looks now, for tests and the tour.</summary>
    public State Look(int i) => Skills[i].Current;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        _clock += dt;
        _player ??= World.FindComponent<PlayerController>();
        var hero = _player is { IsAlive: true } p && p.varnok is { IsAlive: true } v ? v : null;
        if (!ReferenceEquals(hero, _hero) || (_player is { } pc && pc.OrvathUpgrade != _wasUpgrading))
        {
            _hero = hero;
            _wasUpgrading = _player?.OrvathUpgrade ?? false;
            // The profile is read when the hero changes, not every frame.
            _canTransform = _player is { } q && hero != null && !q.OrvathUpgrade && q.OrderHeroActive < GameManager.NumberHeroUnlock - 1;
        }

        for (var i = 0; i < Skills.Length; i++) Skills[i].Show(this, i, hero, dt);

        // Trail: holds the HP the bar showed before a hit, then drains down to it.
        var fill = Game.ContentHP.FillAmount;
        if (fill < _lastFill - 1e-4f) _trailHold = 0.4f;
        if (fill > _trail) _trail = fill;
        _lastFill = fill;
        if (_trailHold > 0f) _trailHold -= dt;
        else _trail = MathF.Max(fill, _trail - dt * 0.7f);
        HpTrail.FillAmount = _trail;

        BeanIcon.Color = Game.BeanText.Text == "0" ? new Color(120, 120, 140) : Color.White;

        var canTransform = _canTransform && _player is { isLive: true, OrvathUpgrade: false };
        UpgradeIcon.Color = canTransform ? Color.White : new Color(110, 110, 130);
        var pulse = 0.5f + 0.5f * MathF.Sin(_clock * 5f);
        UpgradeRing.Color = canTransform ? new Color(255, 214, 120).WithAlpha(0.35f + 0.45f * pulse) : Color.Transparent;
        UpgradeCaption.Text = canTransform ? Tr.Get("hud.ready") : _player is { OrvathUpgrade: true } ? "" : Tr.Get("hud.max");
        UpgradeCaption.Color = canTransform ? new Color(255, 226, 140) : new Color(170, 170, 190);
    }

    private sealed record OpeningTexts(LanguageInfo For, string[] Texts);

    // Made once for each language: the label keeps the same text object frame after frame.
    private static OpeningTexts? _opening;

    /// <summary>What opens locked button <paramref name="i"/>: a hero with that many skills.</summary>
    public static string OpensText(int i)
    {
        var language = Language.Current.Info;
        var made = _opening;
        if (made is null || !ReferenceEquals(made.For, language))
            _opening = made = new(language, [.. Enumerable.Range(1, 5).Select(n => Tr.Count("hud.opens", n))]);
        return made.Texts[i];
    }

    /// <summary>The parts laid over one skill button.</summary>
    public sealed class SkillLook
    {
        public required Image Frame { get; set; }
        public required Image Icon { get; set; }
        public required Image Gauge { get; set; }
        public required Image Ring { get; set; }
        public required Label Cost { get; set; }

        /// <summary>Over the padlock of a locked button: what opens it.</summary>
        public required Label Opens { get; set; }

        public State Current { get; private set; } = State.Locked;
        private float _glow;
        private int _label = int.MinValue;

        internal void Show(HudFeel hud, int i, Varnok? hero, float dt)
        {
            var game = hud.Game;
            var state = State.Locked;
            var label = -1;
            if (game.StatusSkillButton[i] == 1 && hero != null)
            {
                label = hero.ManaCost(i);
                state = !hero.isSkillDone || hud._player is not { isLive: true } ? State.Busy
                    : label >= game.KILive ? State.ShortOfKi
                    : State.Ready;
            }
            else if (game.StatusSkillButton[i] == 1)
            {
                // The hero fell (dying, or under the defeat panel): the button stays dimmed with the cost it had.
                state = State.Busy;
                label = _label;
            }
            if (state == State.Ready && Current != State.Ready && Current != State.Locked) _glow = 1f;
            // The glow of becoming ready goes out the moment the button is no longer ready (a cast dims it at once).
            if (state != State.Ready) _glow = 0f;
            Current = state;
            _glow = MathF.Max(0f, _glow - dt * 2.2f);
            var cost = Math.Max(0, label);

            var opens = state == State.Locked ? OpensText(i) : "";
            if (!ReferenceEquals(opens, Opens.Text)) Opens.Text = opens;

            if (label != _label)
            {
                // Only when the figure changes: the HUD draws every frame without making garbage.
                _label = label;
                Cost.Text = label < 0 ? "" : Tr.Format("hud.cost", ("ki", label));
            }
            Cost.Color = state switch
            {
                State.Ready => new Color(150, 240, 255),
                State.ShortOfKi => new Color(255, 130, 130),
                _ => new Color(170, 170, 190),
            };
            Icon.Color = state switch
            {
                State.Ready or State.Locked => Color.White,
                State.ShortOfKi => new Color(120, 120, 150),
                _ => new Color(150, 150, 165),
            };
            // Short of KI: the dark cover shrinks from the top as the KI climbs toward the cost.
            Gauge.FillAmount = state switch
            {
                State.ShortOfKi => 1f - Math.Clamp(game.KILive / (float)Math.Max(1, cost + 1), 0f, 1f),
                State.Busy => 1f,
                _ => 0f,
            };
            Gauge.Color = state == State.Busy ? new Color(20, 16, 40, 150) : new Color(20, 16, 40, 190);
            var ready = state == State.Ready ? 0.35f : 0f;
            Ring.Color = new Color(150, 240, 255).WithAlpha(Math.Clamp(ready + _glow * 0.65f, 0f, 1f));
            var s = 1f + _glow * 0.25f;
            Ring.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}

/// <summary>Above the HUD: coins picked up flying to the counter, and the counter's glow as they land.</summary>
public sealed class FeelOverlay : UIElement
{
    public BattleFeel? Feel { get; set; }
    public required Sprite Coin { get; set; }
    public required Sprite Glow { get; set; }

    public override void Draw(DrawList list)
    {
        if (Feel is not { IsAlive: true } feel) return;
        foreach (var c in feel.Coins)
        {
            if (c.Age < 0f) continue;
            var s = 34f + 8f * MathF.Sin(c.Age * 18f);
            list.Sprite(Coin, c.Position, new Vector2(s, s), new Vector2(0.5f, 0.5f), 0f, Color.White);
        }
        if (feel.CounterPulse > 0f)
        {
            var g = 70f + 40f * feel.CounterPulse;
            list.Sprite(Glow, feel.CoinCounter, new Vector2(g, g), new Vector2(0.5f, 0.5f), 0f, new Color(255, 214, 120).WithAlpha(feel.CounterPulse));
        }
    }
}
