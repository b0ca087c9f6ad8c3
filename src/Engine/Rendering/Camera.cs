using System.Numerics;

namespace Emberfist.Engine;

/// <summary>Orthographic view: the transform's x, y is the centre of the screen.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = new(20, 24, 32);

    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);

    private Vector3 _stepPosition;
    private bool _hasStepPosition;

    /// <summary>Where the camera is drawn from: between its last two steps' places while the host draws between steps.</summary>
    private Vector3 DrawCentre => _hasStepPosition && World.DrawBlend < 1f
        ? Vector3.Lerp(_stepPosition, Transform.Position, World.DrawBlend)
        : Transform.Position;

    internal void KeepStepPosition()
    {
        _hasStepPosition = true;
        _stepPosition = Transform.Position;
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = DrawCentre;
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
