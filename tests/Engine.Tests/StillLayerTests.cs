/*
 * Checks how a StillLayer decides, frame by frame, whether the picture under a full-screen dim is
 * drawn, drawn and copied, or reused. Under builds a fresh draw list for each frame, and Frame
 * feeds it to the layer in the order Begin, Add, AddOccluder, End and returns the verdict. The
 * tests run several frames on one layer: a key that differs from the last frame's gives Draw, the
 * same key again gives Keep, and Reuse comes only once Kept has been called. Most then vary one
 * input to show that it belongs to the key; the last covers FindCut, which picks the dim.
 */
using System.Numerics;

namespace Emberfist.Engine.Tests;

public class StillLayerTests
{
    private const float W = 1280, H = 720;
    private static readonly Color Dim = new(8, 6, 20, 170);
    private static readonly Color Background = new(18, 14, 40);

    private static readonly PixelImage Page = new(8, 8, "page");
    private static readonly Sprite Moon = new(Page, new RectInt(0, 0, 4, 4));
    private static readonly Sprite Star = new(Page, new RectInt(4, 4, 4, 4));

    /// <summary>A screen (backdrop, a figure, a caption) under a full-screen dim.</summary>
    private static DrawList Under(Action<DrawList>? change = null)
    {
        var list = new DrawList();
        list.Sprite(Moon, new Vector2(640, 360), new Vector2(W, H), new Vector2(0.5f, 0.5f), 0f, Color.White);
        list.Sprite(Star, new Vector2(300, 200), new Vector2(64, 64), new Vector2(0.5f, 0.5f), 0f, Color.White);
        // Joined at run time, so each call makes a new string object with the same characters;
        // frames can match only if text is compared by content.
        list.Text("DAY " + 1, new Vector2(20, 20), new Vector2(200, 40), 30f, Color.White, TextAlign.Left);
        // Runs after the three commands and before the dim, so a change can count on index 1 for
        // the figure and 2 for the caption, and a command it adds still lands under the dim.
        change?.Invoke(list);
        list.Rect(Vector2.Zero, new Vector2(W, H), Dim);
        return list;
    }

    /// <summary>One frame's key as the renderer makes it: every command up to the dim, the panel over them, how it is drawn.</summary>
    private static StillLayerUse Frame(StillLayer still, DrawList list, float panelX0 = 400, Color? background = null, float scale = 1f, int target = 0)
    {
        // The plain list has four commands, so the cut is 3. The check stops a test whose change
        // would leave the dim anywhere but last.
        var cut = StillLayer.FindCut(list.Items, W, H);
        Assert.Equal(list.Count - 1, cut);
        still.Begin(background ?? Background, scale, target);
        for (var i = 0; i <= cut; i++) still.Add(i, in list.Items[i]);
        still.AddOccluder(cut + 1, panelX0, 200, 880, 520);
        return still.End();
    }

    [Fact]
    public void A_still_screen_is_drawn_then_kept_then_reused()
    {
        var still = new StillLayer();

        Assert.Equal(StillLayerUse.Draw, Frame(still, Under()));
        Assert.Equal(StillLayerUse.Keep, Frame(still, Under()));
        // Until the copy is made, the next frame still asks for it.
        Assert.Equal(StillLayerUse.Keep, Frame(still, Under()));
        still.Kept();
        // Several frames in a row, because reusing the copy must not use it up.
        for (var i = 0; i < 3; i++) Assert.Equal(StillLayerUse.Reuse, Frame(still, Under()));
    }

    /// <summary>
    /// Rows change one field of the figure or the caption, some by a tiny step such as alpha 255 to
    /// 254, so a key that rounds or skips that field fails. The last row adds a command instead,
    /// which moves the dim from index 3 to 4.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> Changes => new()
    {
        { "a sprite moved a quarter pixel", l => l[1].Position += new Vector2(0.25f, 0f) },
        { "another frame of the figure", l => l[1].Sprite = Moon },
        { "a tint", l => l[1].Color = new Color(255, 255, 255, 254) },
        { "a flip", l => l[1].FlipX = true },
        { "drawn as its silhouette", l => l[1].Silhouette = true },
        { "a fill", l => l[1].Fill = 0.5f },
        { "a rotation", l => l[1].Rotation = 1f },
        { "a new text", l => l[2].Text = "DAY 2" },
        { "a text size", l => l[2].FontSize = 31f },
        { "an outline", l => l[2].OutlineColor = Color.Black },
        { "a command more", l => l.Rect(new Vector2(10, 10), new Vector2(5, 5), Color.White) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_under_the_dim_draws_it_again_and_keeps_the_new_picture(string what, Action<DrawList> change)
    {
        // Draw, Keep and Kept bring the layer to the point where an equal frame would be reused,
        // so the Draw that follows can only come from the change.
        var still = new StillLayer();
        Frame(still, Under());
        Frame(still, Under());
        still.Kept();

        Assert.True(Frame(still, Under(change)) == StillLayerUse.Draw, what);
        Assert.Equal(StillLayerUse.Keep, Frame(still, Under(change)));
        still.Kept();
        Assert.Equal(StillLayerUse.Reuse, Frame(still, Under(change)));
        // Going back is a change too.
        Assert.Equal(StillLayerUse.Draw, Frame(still, Under()));
    }

    [Theory]
    [InlineData("the panel over it moved", 401f, 0, 1f, 0)]
    [InlineData("another clear colour", 400f, 1, 1f, 0)]
    [InlineData("another render scale", 400f, 0, 1.5f, 0)]
    [InlineData("another target (window or render texture)", 400f, 0, 1f, 3)]
    public void How_the_frame_is_drawn_is_part_of_the_key(string what, float panelX0, int backgroundShift, float scale, int target)
    {
        var still = new StillLayer();
        Frame(still, Under());
        Frame(still, Under());
        still.Kept();

        // The rows pass a shift because an attribute cannot hold a Color; 1 turns the red of 18
        // into 19, and 0 leaves the background equal to the default.
        var background = Background with { R = (byte)(Background.R + backgroundShift) };
        Assert.True(Frame(still, Under(), panelX0, background, scale, target) == StillLayerUse.Draw, what);
    }

    [Fact]
    public void New_pixels_in_a_texture_draw_it_again()
    {
        // A page of its own, since the test alters the image and Page is shared by the other
        // tests.
        var page = new PixelImage(8, 8, "changing");
        var sprite = new Sprite(page, new RectInt(0, 0, 8, 8));
        var still = new StillLayer();
        DrawList List() => Under(l => l[1].Sprite = sprite);
        Frame(still, List());
        Frame(still, List());
        still.Kept();

        page.MarkChanged();
        Assert.Equal(StillLayerUse.Draw, Frame(still, List()));
        Assert.Equal(StillLayerUse.Keep, Frame(still, List()));
        // No MarkChanged here: the filter setting has to count by itself.
        page.Smooth = !page.Smooth;
        Assert.Equal(StillLayerUse.Draw, Frame(still, List()));
    }

    [Fact]
    public void The_same_text_in_a_new_string_is_the_same()
    {
        var still = new StillLayer();
        Frame(still, Under());
        Frame(still, Under());
        still.Kept();

        // The balance labels set their text again every frame.
        Assert.Equal(StillLayerUse.Reuse, Frame(still, Under(l => l[2].Text = string.Concat("DAY", " 1"))));
    }

    [Fact]
    public void A_frame_without_a_dim_forgets_the_copy()
    {
        var still = new StillLayer();
        Frame(still, Under());
        Frame(still, Under());
        still.Kept();

        // The list stays the same, so the Draw below shows that Forget drops the remembered key
        // along with the copy; otherwise Keep or Reuse would come back.
        still.Forget();
        Assert.Equal(StillLayerUse.Draw, Frame(still, Under()));
        Assert.Equal(StillLayerUse.Keep, Frame(still, Under()));
    }

    [Fact]
    public void The_cut_is_the_last_translucent_rect_over_the_whole_under()
    {
        // Both of the first two rects qualify, and the later one wins with index 1. The second
        // reaches 10 past each edge, so covering more than the screen is fine. Slicing from 2
        // leaves just the rejected commands, which gives -1, as an empty list does.
        var list = new DrawList();
        list.Rect(Vector2.Zero, new Vector2(W, H), Dim);
        list.Rect(new Vector2(-10, -10), new Vector2(W + 20, H + 20), Dim);
        // Not a dim: opaque, see-through, short of an edge, or a sprite.
        list.Rect(Vector2.Zero, new Vector2(W, H), Color.Black);
        list.Rect(Vector2.Zero, new Vector2(W, H), Color.Transparent);
        list.Rect(new Vector2(1, 0), new Vector2(W, H), Dim);
        list.Rect(Vector2.Zero, new Vector2(W, H - 1), Dim);
        list.Sprite(Moon, new Vector2(640, 360), new Vector2(W, H), new Vector2(0.5f, 0.5f), 0f, Dim);

        Assert.Equal(1, StillLayer.FindCut(list.Items, W, H));
        Assert.Equal(-1, StillLayer.FindCut(list.Items[2..], W, H));
        Assert.Equal(-1, StillLayer.FindCut([], W, H));
    }
}
