using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;

namespace Emberfist.Battle.Hero;

/// <summary>
/// Keys, the d-pad and the left stick move the hero as the touch pad does: they push the point the hero walks to,
/// at the hero's own speed, and the point stays on the hero's half of the arena. A push starts from where the hero
/// stands, so a touch that set a far target is simply taken over.
/// </summary>
public sealed class StickMovement : Component
{
    // The hero's half, for its feet: the touch pad's border line on the right, the screen's edges elsewhere.
    public const float MinX = -8.2f;
    public const float MaxX = 1f;
    public const float MinY = -4.2f;
    public const float MaxY = 2.6f;

    private const float DeadZone = 0.2f;

    public required ActionMap Map { get; set; }

    private Vector3 _target;
    private bool _pushing;

    public Vector3 Target => _target;

    /// <summary>Run by the battle's order gate at the start of each frame: the push becomes a move order.</summary>
    public void Poll()
    {
        if (Time.DeltaTime <= 0f || PlayerController.instance is not { isLive: true, varnok: { IsAlive: true } hero })
        {
            _pushing = false;
            return;
        }
        var push = Push(World.Input);
        if (push == Vector2.Zero)
        {
            _pushing = false;
            return;
        }
        if (!_pushing) _target = hero.Transform.Position;
        _pushing = true;
        _target += new Vector3(push * hero.Speed, 0f);
        _target = new Vector3(Math.Clamp(_target.X, MinX, MaxX), Math.Clamp(_target.Y, MinY, MaxY), 0f);
        HeroOrders.Of(World)?.Move(_target.X, _target.Y);
    }

    /// <summary>World direction (y up), at most 1 long; a stick half pushed moves at half speed.</summary>
    public Vector2 Push(InputState input)
    {
        var keys = new Vector2(
            (Held(input, GameAction.MoveRight, Key.Right) ? 1 : 0) - (Held(input, GameAction.MoveLeft, Key.Left) ? 1 : 0),
            (Held(input, GameAction.MoveUp, Key.Up) ? 1 : 0) - (Held(input, GameAction.MoveDown, Key.Down) ? 1 : 0));
        if (keys != Vector2.Zero) return Vector2.Normalize(keys);
        var stick = new Vector2(input.GamepadAxisValue(GamepadAxis.LeftX), -input.GamepadAxisValue(GamepadAxis.LeftY));
        var length = stick.Length();
        if (length < DeadZone) return Vector2.Zero;
        return length > 1f ? stick / length : stick;
    }

    private bool Held(InputState input, GameAction action, Key arrow) =>
        Map.IsHeld(input, action) || input.IsKeyDown(arrow) || input.WasKeyPressed(arrow) || input.WasKeyPressed(Map.KeyOf(action))
        || input.WasGamepadPressed(Map.PadOf(action));
}
