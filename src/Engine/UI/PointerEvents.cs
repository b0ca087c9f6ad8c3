/*
 * Carries pointer positions and movement to components, which opt into press, drag or release by
 * interface.
 */
using System.Numerics;

namespace Emberfist.Engine;

public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}
