using System.Numerics;
using Emberfist.Audio;
using Emberfist.Engine;

namespace Emberfist.Map;

/// <summary>A level node on the map: tells a tap from a drag and dims while pressed.</summary>
public sealed class Level : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>World units the pointer may travel and still make a tap.</summary>
    public const float TapReach = 0.2f;

    private static readonly Color Pressed = new Color(255, 255, 255).WithAlpha(0.8f);

    public bool check;
    public Vector3 FirstPos;
    public SpriteRenderer sprRenderer = null!;
    public int IdLevel;

    private Vector3 _cameraAtPress;

    protected override void Start() => sprRenderer = GetComponent<SpriteRenderer>()!;

    public void OnPointerDown(PointerEvent e)
    {
        check = true;
        _cameraAtPress = CameraPosition;
        FirstPos = PointerWorld(e.Position);
        if (ManagerLevel.instance?.statusLevel[IdLevel] == 1) Renderer.Color = Pressed;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!check || Vector3.Distance(FirstPos, PointerWorld(e.Position)) < TapReach) return;
        check = false;
        Renderer.Color = Color.White;
    }

    public void OnPointerUp(PointerEvent e)
    {
        var tap = check && Vector3.Distance(FirstPos, PointerWorld(e.Position)) < TapReach;
        check = false;
        // A release that jumped away without a drag in between must not leave the node dimmed either.
        Renderer.Color = Color.White;
        if (!tap) return;
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        ManagerLevel.instance?.LoadLevel(IdLevel);
    }

    private SpriteRenderer Renderer => sprRenderer ??= GetComponent<SpriteRenderer>()!;

    private Vector3 CameraPosition => World.MainCamera?.Transform.Position ?? Vector3.Zero;

    // The map follows the finger, so the point under a dragging finger hardly changes. Undo the camera's travel
    // since the press: what is left is how far the finger itself went, which is what tells a drag from a tap.
    private Vector3 PointerWorld(Vector2 screen)
    {
        if (World.MainCamera is not { } camera) return new Vector3(screen, 0f);
        return camera.ScreenToWorld(new Vector3(screen, 0f)) + (_cameraAtPress - CameraPosition);
    }
}
