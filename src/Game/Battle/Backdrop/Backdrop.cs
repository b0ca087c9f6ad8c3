using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;

namespace Emberfist.Battle.Backdrop;

public sealed class BackgroundController : Component
{
    public Sprite[] listSpriteBG = [];
    public SpriteRenderer[] bg = [];

    protected override void Start() => RandomBG();

    public void RandomBG()
    {
        var a = World.Random.Range(0, listSpriteBG.Length);
        foreach (var renderer in bg) renderer.Sprite = listSpriteBG[a];
    }
}

public sealed class ScrollBackground : Component
{
    public float scrollSpeed;
    public Transform Background_1 = null!;
    public Transform Background_2 = null!;
    public Transform Background_3 = null!;
    public Transform FirstPossition = null!;
    public Transform LastPossition = null!;

    // Steps per rendered frame, so pause does not stop the backdrop.
    protected override void Update()
    {
        Step(Background_1);
        Step(Background_2);
        Step(Background_3);
        Wrap(Background_1);
        Wrap(Background_2);
        Wrap(Background_3);
    }

    private void Step(Transform panel)
    {
        var p = panel.Position;
        panel.Position = new Vector3(p.X + scrollSpeed, p.Y, 0f);
    }

    // The overshoot past the last marker is dropped; the scene spaces the panels to hide it.
    private void Wrap(Transform panel)
    {
        if (panel.Position.X <= LastPossition.Position.X) panel.Position = FirstPossition.Position;
    }
}
