using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Text;

namespace Emberfist.Tests.Kit;

/// <summary>
/// Reads a world's widgets as the player sees them: where each label's letters land at the text size, which plates
/// lie under them, and which texts and buttons crowd one another on the screen's top layer.
/// </summary>
internal static class ScreenLayout
{
    /// <summary>
    /// Pixels two widgets keep between them: room for the focus ring above and below; side by side, two texts keep
    /// more than a word space, or they read as one phrase.
    /// </summary>
    public const float Gap = 4f, SideGap = 6f, WordGap = 16f;

    /// <summary>Pixels of a framed plate's rim that letters keep off (a round button's count stands on its rim by design).</summary>
    public const float Border = Emberfist.Kit.UiKit.Rim;

    public readonly record struct Box(float L, float T, float R, float B)
    {
        public static Box Of(UIElement e) => new(e.TopLeft.X, e.TopLeft.Y, e.TopLeft.X + e.ScaledSize.X, e.TopLeft.Y + e.ScaledSize.Y);

        public Box Inset(float by) => new(L + by, T + by, R - by, B - by);

        public bool Inside(Box outer) => L >= outer.L - 0.5f && R <= outer.R + 0.5f && T >= outer.T - 0.5f && B <= outer.B + 0.5f;

        /// <summary>Closer than <paramref name="side"/> across and <paramref name="gap"/> down: touching, nearly touching or overlapping.</summary>
        public bool Crowds(Box o, float side, float gap) => MathF.Max(L - o.R, o.L - R) < side && MathF.Max(T - o.B, o.T - B) < gap;

        public override string ToString() => $"{L:0},{T:0}-{R:0},{B:0}";
    }

    /// <summary>The letters of a label as drawn at its text size (a longer language may fit them smaller): its alignment in the box, the em box trimmed to the ink.</summary>
    public static Box Ink(Label label)
    {
        var size = label.FittedSize;
        var ink = ShippedContent.Value.Font!.Measure(label.Shown(size), size);
        var box = label.ScaledSize;
        var left = label.Align switch
        {
            TextAlign.Left => label.TopLeft.X,
            TextAlign.Right => label.TopLeft.X + box.X - ink.X,
            _ => label.Center.X - ink.X / 2f,
        };
        var top = label.Center.Y - ink.Y / 2f + size * 0.15f;
        return new Box(left, top, left + ink.X, top + ink.Y - size * 0.3f);
    }

    public static string Name(GameObject go) => go.Transform.Parent is { } p ? Name(p.GameObject) + "/" + go.Name : go.Name;

    private static string Name(Label label) => $"{Name(label.GameObject)} \"{label.Text.Replace('\n', ' ')}\"";

    /// <summary>Both checks: labels on their plates and in the window, and texts and buttons apart.</summary>
    public static List<string> Faults(World world) => [.. LabelFaults(world), .. Crowding(world)];

    /// <summary>Fails with every fault found, each once.</summary>
    public static void AssertNone(IEnumerable<string> faults)
    {
        var distinct = faults.Distinct().ToList();
        Assert.True(distinct.Count == 0, distinct.Count + " faults:\n" + string.Join("\n", distinct));
    }

    /// <summary>
    /// Every label with text, shown or hidden: drawn at the chosen text size, wrapped lines in their box's height, the
    /// letters inside the window and inside every plate laid under them. A key badge stands on its button's corner by
    /// design and a caption beside its picture, so only the window holds them; a label whose box is off the screen is
    /// scrolled out of view, not cut.
    /// </summary>
    public static List<string> LabelFaults(World world, string language = Languages.English)
    {
        var scale = GameControls.TextScaleOf(world);
        var font = ShippedContent.Value.Font!;
        var faults = new List<string>();
        foreach (var label in Labels(world))
        {
            var own = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
            var size = label.DrawnSize;
            var name = Name(label);
            if (MathF.Abs(size - own * scale) > 0.01f) faults.Add($"{name}: drawn at {size:0.#}, not {own * scale:0.#}");
            // A longer language may draw a label smaller to keep it in its box; the 12 px test holds the floor.
            var fitted = label.FittedSize;
            if (language == Languages.English && fitted != size) faults.Add($"{name}: English drawn at {fitted:0.#}, not {size:0.#}");
            size = fitted;
            var shown = label.Shown(size);
            var height = font.Measure(shown, size).Y;
            // Wrapped lines must stay in the box's height (the em box is taller than the letters, hence 1.4).
            if (shown.Count(ch => ch == '\n') > label.Text.Count(ch => ch == '\n') && height > label.ScaledSize.Y * 1.4f)
                faults.Add($"{name}: wraps to {height:0} px in a {label.ScaledSize.Y:0} px box");
            var ink = Ink(label);
            var c = label.Center;
            var onScreen = c.X is >= 0f and <= Screen.Width && c.Y is >= 0f and <= Screen.Height;
            if (onScreen && !ink.Inside(new Box(0, 0, Screen.Width, Screen.Height)))
                faults.Add($"{name}: out of the window at {ink}");
            if (label.GameObject.Name == "Key") continue;
            foreach (var plate in PlatesUnder(label))
                if (!ink.Inside(Box.Of(plate).Inset(plate.Sliced ? Border : 0f)))
                    faults.Add($"{name}: runs past its plate {Name(plate.GameObject)} ({ink} on {Box.Of(plate)})");
        }
        return faults;
    }

    /// <summary>
    /// The pictures a label is drawn on: its parent's when that holds the label's centre (else none: a caption beside its
    /// picture), and every framed plate laid before it among its siblings, and among its holders' siblings up to the first
    /// holder with a picture of its own. Backdrops as large as the window and unframed art (glows, pictures) are not plates.
    /// </summary>
    public static IEnumerable<Image> PlatesUnder(Label label)
    {
        for (var node = label.Transform; node.Parent is { } up; node = up)
        {
            foreach (var sibling in up.Children)
            {
                if (sibling == node) break;
                if (sibling.GameObject.GetComponent<Image>() is { Sliced: true } before && IsPlate(before, label)) yield return before;
            }
            if (up.GameObject.GetComponent<UIElement>() is not { } holder) continue;
            if (holder is Image { Sprite: not null } own && own.Contains(label.Center)) yield return own;
            yield break;
        }
    }

    private static bool IsPlate(Image image, Label label) =>
        image.Sprite is not null && image.Contains(label.Center)
        && (image.ScaledSize.X < Screen.Width || image.ScaledSize.Y < Screen.Height);

    /// <summary>
    /// Texts and buttons on the screen's top layer (what a full-screen blocker covers is out of play) that overlap or
    /// stand too close. A button (or another stop of the focus) is one widget with its caption, badge and plate; a text on a framed plate of its own
    /// (a pill, a toast) is one widget with it.
    /// </summary>
    public static List<string> Crowding(World world)
    {
        var order = new List<GameObject>();
        foreach (var canvas in world.Roots.Where(r => r.ActiveSelf && r.GetComponent<Canvas>() is { Enabled: true })
                     .OrderBy(r => r.GetComponent<Canvas>()!.SortOrder))
            DrawOrder(canvas, order);
        var top = order.FindLastIndex(IsBlocker);
        var parts = new List<(GameObject Unit, Box Box, bool Text, string What)>();
        for (var i = Math.Max(0, top); i < order.Count; i++)
        {
            var go = order[i];
            var unit = UnitOf(go);
            if (go.GetComponent<Button>() is { } button && (button.Target ?? go.GetComponent<UIElement>()) is { } face && Visible(face))
                parts.Add((unit, Box.Of(face), false, Name(go)));
            else if (go.GetComponent<Focusable>() is { Bounds: null } stop && (stop.Element ?? go.GetComponent<UIElement>()) is Image { } pressable && Visible(pressable))
                parts.Add((unit, Box.Of(pressable), false, Name(go)));
            foreach (var label in go.Components.OfType<Label>())
            {
                if (!Visible(label) || !OnScreen(label)) continue;
                if (unit == go && go.Transform.Parent?.GameObject.GetComponent<Image>() is { Sliced: true } pill && Visible(pill) && pill.Contains(label.Center))
                {
                    unit = pill.GameObject;
                    parts.Add((unit, Box.Of(pill), false, Name(pill.GameObject)));
                }
                parts.Add((unit, Ink(label), true, Name(label)));
            }
        }
        var faults = new List<string>();
        for (var a = 0; a < parts.Count; a++)
            for (var b = a + 1; b < parts.Count; b++)
            {
                var (x, y) = (parts[a], parts[b]);
                // Within one widget only its texts must not run into one another (a caption and its key).
                if (x.Unit == y.Unit && x.Text && y.Text && x.Box.Crowds(y.Box, Gap, 0f))
                    faults.Add($"{x.What} {x.Box} runs into {y.What} {y.Box}");
                if (x.Unit == y.Unit || x.What == y.What || Holds(x.Unit, y.Unit) || Holds(y.Unit, x.Unit)) continue;
                if (x.Box.Crowds(y.Box, x.Text && y.Text ? WordGap : SideGap, Gap))
                    faults.Add($"{x.What} {x.Box} and {y.What} {y.Box}");
            }
        return faults;
    }

    private static void DrawOrder(GameObject go, List<GameObject> into)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        into.Add(go);
        foreach (var child in go.Transform.Children) DrawOrder(child.GameObject, into);
    }

    private static bool IsBlocker(GameObject go) =>
        go.GetComponent<Image>() is { Enabled: true, RaycastTarget: true } image && image.Color.A >= 100
        && image.ScaledSize.X >= Screen.Width && image.ScaledSize.Y >= Screen.Height;

    // A plate with its text holds a button of its own (a card and its take button): one stands on the other by design.
    private static bool Holds(GameObject outer, GameObject inner)
    {
        for (var node = inner.Transform.Parent; node is not null; node = node.Parent)
            if (node.GameObject == outer) return true;
        return false;
    }

    private static GameObject UnitOf(GameObject go)
    {
        for (var node = go.Transform; node is not null; node = node.Parent)
            if (node.GameObject.GetComponent<Button>() is not null || node.GameObject.GetComponent<Focusable>() is { Bounds: null }) return node.GameObject;
        return go;
    }

    private static bool Visible(UIElement e) => e.Enabled && e switch
    {
        Label l => !string.IsNullOrWhiteSpace(l.Text) && l.Color.A > 0,
        Image i => (i.Color * i.StateTint).A > 0,
        _ => true,
    };

    private static bool OnScreen(UIElement e) => e.Center.X is >= 0f and <= Screen.Width && e.Center.Y is >= 0f and <= Screen.Height;

    private static IEnumerable<Label> Labels(World world)
    {
        var stack = new Stack<GameObject>(world.Roots.Reverse());
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            foreach (var label in go.Components.OfType<Label>())
                if (!string.IsNullOrWhiteSpace(label.Text) && label.Color.A > 0) yield return label;
            for (var i = go.Transform.ChildCount - 1; i >= 0; i--) stack.Push(go.Transform.GetChild(i).GameObject);
        }
    }
}
