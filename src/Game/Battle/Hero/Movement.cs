using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Engine;

namespace Emberfist.Battle.Hero;

/// <summary>The touch pad over the hero's half of the arena.</summary>
public sealed class Movement : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    // The world line between the hero's side and the bosses' side.
    private const float Border = 1f;

    public void OnPointerDown(PointerEvent e)
    {
        var w = ToWorld(e);
        if (w.X < Border) Send(w.X, w.Y);
    }

    public void OnDrag(PointerEvent e)
    {
        var w = ToWorld(e);
        Send(w.X <= Border ? w.X : Border, w.Y);
    }

    public void OnPointerUp(PointerEvent e)
    {
        var w = ToWorld(e);
        if (w.X < Border) Send(w.X, w.Y);
    }

    private Vector3 ToWorld(PointerEvent e) => World.MainCamera!.ScreenToWorld(new Vector3(e.Position.X, e.Position.Y, 0f));

    // The feet go one unit below the finger so the body stays under it.
    private void Send(float x, float y)
    {
        if (HeroOrders.Of(World) is { } orders) orders.Move(x, y - 1f);
        else PlayerController.instance!.ControlMovement(new Vector3(x, y - 1f, 0f));
    }
}
