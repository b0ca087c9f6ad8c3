using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Engine;

namespace Emberfist.Battle.Backdrop;

public sealed class BackgroundController : Component
{
    public Sprite[] listSpriteBG = [];
    public SpriteRenderer[] bg = [];
    private bool _chosen;

    // A battle built whole has chosen already, so its first frame (drawn before any Start) shows the look it keeps.
    protected override void Start()
    {
        if (!_chosen) RandomBG();
    }

    public void RandomBG()
    {
        _chosen = true;
        var a = Dice.Of(World).Range(0, listSpriteBG.Length);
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
        Wrap(Background_1, Background_2, Background_3);
        Wrap(Background_2, Background_3, Background_1);
        Wrap(Background_3, Background_1, Background_2);
    }

    private void Step(Transform panel)
    {
        var p = panel.Position;
        panel.Position = new Vector3(p.X + scrollSpeed, p.Y, 0f);
    }

    // A wrapped panel goes exactly one width behind the last panel of the row (three widths on from where it was),
    // so float rounding can never open a seam between two panels. The markers span three widths.
    private void Wrap(Transform panel, Transform a, Transform b)
    {
        var last = LastPossition.Position;
        if (panel.Position.X > last.X) return;
        var first = FirstPossition.Position;
        var width = (first.X - last.X) / 3f;
        panel.Position = new Vector3(MathF.Max(a.Position.X, b.Position.X) + width, first.Y, first.Z);
    }
}
