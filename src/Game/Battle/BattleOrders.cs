using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Engine;

namespace Emberfist.Battle;

/// <summary>
/// The one door the player's orders pass to the fight: the touch pad, the keys and stick, the HUD's buttons and
/// the result panels queue them, and this gate, the first thing each battle frame updates, applies them in order.
/// </summary>
public sealed class BattleOrders : Component
{
    private readonly HeroOrders _queue = new();
    private IBattleTape? _tape;
    private BattleDice? _dice;
    private int _frame;

    public StickMovement? Stick { get; set; }
    public PauseGame? Pause { get; set; }
    public GameUI? Ui { get; set; }

    /// <summary>Battle frames begun so far.</summary>
    public int Frame => _frame;

    /// <summary>Made first in the battle scene, so its update comes before every fighter's.</summary>
    public static BattleOrders Build(World world)
    {
        var gate = world.CreateObject("Orders").AddComponent(new BattleOrders());
        world.Services.Set(gate._queue);
        if (world.Services.TryGet<IBattleTape>() is { } tape)
        {
            gate._tape = tape;
            gate._dice = new BattleDice(tape.Begin(world));
            world.Services.Set(gate._dice);
        }
        return gate;
    }

    protected override void Update()
    {
        Stick?.Poll();
        _tape?.Frame(World, _frame, _queue);
        _frame++;
        var player = PlayerController.instance;
        foreach (var order in _queue.Orders) Apply(order, player);
        _queue.Clear();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(World.Services.TryGet<HeroOrders>(), _queue)) World.Services.Remove<HeroOrders>();
        if (_tape == null) return;
        if (ReferenceEquals(World.Services.TryGet<BattleDice>(), _dice)) World.Services.Remove<BattleDice>();
        _tape.End(World);
    }

    private void Apply(Order order, PlayerController? player)
    {
        switch (order.Kind)
        {
            case OrderKind.Move:
                player?.ControlMovement(new Vector3(order.WorldX, order.WorldY, 0f));
                break;
            case OrderKind.Skill when order.X is >= 0 and < 5:
                Ui?.CastSkill(order.X);
                break;
            case OrderKind.Bean:
                Ui?.UseBeanButton();
                break;
            case OrderKind.Transform:
                Ui?.OrvathButton();
                break;
            case OrderKind.Pause:
                Pause?.PauseButton();
                break;
            case OrderKind.Resume:
                Pause?.UnPauseButton();
                break;
            case OrderKind.Revive:
                Ui?.Revive();
                break;
        }
    }
}
