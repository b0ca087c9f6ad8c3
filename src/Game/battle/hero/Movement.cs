using Emberfist.Engine.Core;
using Emberfist.Engine.UI;

namespace Emberfist.Battle.Hero;

/// <summary>The touch pad over the hero's half of the arena.</summary>
public sealed class Movement : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEvent e) { }
    public void OnDrag(PointerEvent e) { }
    public void OnPointerUp(PointerEvent e) { }
}
