using System.Numerics;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Battle.UI;
using Emberfist.Engine.Core;
using Emberfist.Engine.Input;
using Emberfist.Profile;

namespace Emberfist.Bot;

/// <summary>
/// Plays a battle through the same inputs a player has: it holds the pointer on the touch pad where it wants the
/// hero to be and taps the skill, bean and transformation keys. Its policy is plain: dodge shots and beams that
/// come at the hero, line up with the boss, cast the strongest skill it can afford, eat a bean when low.
/// </summary>
public sealed class BattleBot : Component
{
    /// <summary>Set by the desktop's autoplay option: every battle scene gets a bot.</summary>
    public static bool Autoplay { get; set; }

    public float HomeX = -5.5f;
    public int DecideEvery = 4;

    private readonly List<Vector3> _threats = new();
    private Vector3 _goal = new(-5.5f, -0.6f, 0f);
    private bool _holding;
    private int _frame;
    private float _beanCooldown;
    private float _dodgeUntil;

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
        _beanCooldown -= Time.DeltaTime;
        if (!player.isLive || player.varnok is not { } hero) return;
        if (_frame++ % DecideEvery != 0) { Hold(camera); return; }

        var me = player.PossitionVarnokLive;
        var aim = BossController.instance is { } director ? director.GetPossitionBoss() : new Vector3(5, 0, 0);
        FindThreats(me);
        var time = (float)World.Time.Time;

        if (_threats.Count > 0)
        {
            // Step off the line of the nearest threat, toward the roomier side.
            var nearest = _threats[0];
            var up = nearest.Y <= me.Y ? 1f : -1f;
            if (me.Y + up * 2f > 2.8f || me.Y + up * 2f < -2.9f) up = -up;
            _goal = new Vector3(HomeX, Math.Clamp(me.Y + up * 2.2f, -2.9f, 2.8f), 0f);
            _dodgeUntil = time + 0.5f;
        }
        else if (time > _dodgeUntil)
        {
            _goal = new Vector3(HomeX, Math.Clamp(aim.Y, -2.9f, 2.8f), 0f);
        }
        Hold(camera);

        var hp = ui.HP > 0 ? ui.HPLive / (float)ui.HP : 1f;
        if (hp < 0.35f && GameManager.Bean > 0 && _beanCooldown <= 0f)
        {
            World.Input.TapKey(Key.B);
            _beanCooldown = 3f;
        }
        else if (hp < 0.5f && !player.OrvathUpgrade && player.OrderHeroActive < GameManager.NumberHeroUnlock - 1)
        {
            World.Input.TapKey(Key.T);
        }

        if (hero.isSkillDone) CastBest(player, hero, ui, me, aim);
    }

    private void CastBest(PlayerController player, Varnok hero, GameUI ui, Vector3 me, Vector3 aim)
    {
        var skills = player.InforHero.Hero[hero.idHero].inforSkill.Length;
        var lined = MathF.Abs(aim.Y - me.Y) < 0.6f;
        for (var k = Math.Min(4, skills - 1); k >= 0; k--)
        {
            if (hero.ManaCost(k) >= ui.KILive) continue;
            // Straight shots only pay off when lined up with the boss; the aimed skills find it anyway.
            if (k <= 1 && !lined) continue;
            World.Input.TapKey(Key.Digit1 + k);
            return;
        }
    }

    private void FindThreats(Vector3 me)
    {
        _threats.Clear();
        foreach (var root in World.Roots) Collect(root, me);
        _threats.Sort((a, b) => MathF.Abs(a.X - me.X).CompareTo(MathF.Abs(b.X - me.X)));
    }

    private void Collect(GameObject go, Vector3 me)
    {
        if (go.IsDestroying || !go.ActiveInHierarchy) return;
        if (go.GetComponent<SkillSingleBoss>() is not null)
        {
            var p = go.Transform.Position;
            if (p.X > me.X - 0.6f && p.X < me.X + 5.5f && MathF.Abs(p.Y - me.Y) < 1.1f) _threats.Add(p);
        }
        else if (go.GetComponent<SkillLaserBoss>() is { } laser && laser.time < laser.TimeCollider + 0.2f)
        {
            // An arming beam was aimed where the hero stood when it appeared.
            var t = laser.target;
            if (MathF.Abs(t.Y - me.Y) < 1.2f) _threats.Add(new Vector3(me.X + 1f, t.Y, 0f));
        }
        foreach (var child in go.Transform.Children) Collect(child.GameObject, me);
    }

    private void Hold(Engine.Rendering.Camera camera)
    {
        var screen = camera.WorldToScreen(_goal);
        if (!_holding)
        {
            World.Input.PointerDown(screen);
            _holding = true;
        }
        else World.Input.PointerMove(screen);
    }

    private void Release(Engine.Rendering.Camera camera)
    {
        if (!_holding) return;
        World.Input.PointerUp(camera.WorldToScreen(_goal));
        _holding = false;
    }
}
