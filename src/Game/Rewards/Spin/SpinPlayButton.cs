using Emberfist.Engine;
using Emberfist.Engine.Input;

namespace Emberfist.Rewards.Spin;

/// <summary>
/// The wheel's play button: held down it charges, let go it spins. A held key is the same press as a held
/// pointer; whichever began the press ends it, so the two never overlap.
/// </summary>
public sealed class SpinPlayButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private static readonly Color HeldTint = new(215, 200, 190);

    public required SpinManager Manager { get; set; }
    public required Image Face { get; set; }
    public Key Key { get; set; } = Key.Space;

    private enum Holder { None, Pointer, Key }

    private Holder _held;

    public bool IsHeld => _held != Holder.None;

    public void OnPointerDown(PointerEvent e)
    {
        if (_held != Holder.None) return;
        _held = Holder.Pointer;
        Press();
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (_held != Holder.Pointer) return;
        _held = Holder.None;
        Release();
    }

    /// <summary>Drops a press whose release can no longer arrive, as when the panel closes under it.</summary>
    public void Forget()
    {
        _held = Holder.None;
        Face.StateTint = Color.White;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (_held == Holder.None)
        {
            if (input.WasKeyPressed(Key) && Reachable())
            {
                _held = Holder.Key;
                Press();
            }
        }
        else if (_held == Holder.Key && !input.IsKeyDown(Key))
        {
            _held = Holder.None;
            Release();
        }
    }

    private void Press()
    {
        Face.StateTint = HeldTint;
        Manager.MouseDownPlay();
    }

    private void Release()
    {
        Face.StateTint = Color.White;
        Manager.MouseUpPlay();
    }

    // The key presses the button only where a touch would reach it: not under the prize or an advertisement.
    private bool Reachable()
    {
        var hit = World.UI.Raycast(Face.Center);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.GameObject == GameObject) return true;
        return false;
    }
}
