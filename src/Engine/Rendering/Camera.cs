using System.Numerics;

namespace Emberfist.Engine;

/// <summary>Orthographic view: the transform's x, y is the centre of the screen.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = new(20, 24, 32);

    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + Screen.Width * 0.5f, Screen.Height * 0.5f - (world.Y - c.Y) * ppu);
    }

    /// <summary>Screen point in design pixels (y down) to the world point under it, at z = 0.</summary>
    public Vector3 ScreenToWorld(Vector3 screen)
    {
        var c = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3((screen.X - Screen.Width * 0.5f) / ppu + c.X, (Screen.Height * 0.5f - screen.Y) / ppu + c.Y, 0f);
    }

    protected override void Awake()
    {
        if (World.MainCamera is not { IsAlive: true }) World.MainCamera = this;
    }

    protected override void OnDestroy()
    {
        if (World.MainCamera == this) World.MainCamera = null;
    }
}
