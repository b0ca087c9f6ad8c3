/*
 * Keeps the scene references for the battle backdrop: one component pairs a list of sprites with a
 * list of renderers, the other groups three background transforms with two marker transforms and a
 * scroll speed.
 */
using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;

namespace Emberfist.Battle.Boss;

public sealed class BackgroundController : Component
{
    public Sprite[] listSpriteBG = [];
    public SpriteRenderer[] bg = [];

    public void RandomBG() { }
}

public sealed class ScrollBackground : Component
{
    public float scrollSpeed;
    public Transform Background_1 = null!;
    public Transform Background_2 = null!;
    public Transform Background_3 = null!;
    public Transform FirstPossition = null!;
    public Transform LastPossition = null!;
}
