using System.Numerics;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Roster;

/// <summary>
/// The roster's row of 25 slot cards, wider than the screen: it slides with a drag, the wheel or the arrow
/// buttons, and glides to keep the selected hero's card in view. The cards widen with the text size, at once
/// when it changes.
/// </summary>
public sealed class HeroStrip : Component
{
    private const float Margin = 10f;

    /// <summary>The node that holds the cards; it moves sideways.</summary>
    public required Transform Content { get; set; }

    /// <summary>The cards, in slot order; their labels take the card's width.</summary>
    public Image[] Faces { get; set; } = [];

    /// <summary>The height of the cards' centres.</summary>
    public float Y { get; set; }

    private float _laidFor;
    private LanguageInfo? _laidIn;

    /// <summary>Distance between card centres, in pixels.</summary>
    public float Pitch { get; set; } = 176f;

    /// <summary>Pixels the row is wider than the screen.</summary>
    public float Overflow { get; set; }

    public float Offset { get; private set; }
    public float Target { get; private set; }

    private int _followed = -1;

    public void ScrollBy(float pixels) => Target = Math.Clamp(Target + pixels, 0f, Overflow);

    /// <summary>A finger on the row moves it at once, without easing.</summary>
    public void DragBy(float pixels)
    {
        Target = Offset = Math.Clamp(Offset - pixels, 0f, Overflow);
        Place();
    }

    public void Page(int direction) => ScrollBy(direction * Pitch * 4f);

    /// <summary>
    /// Sizes and places the cards for the text size and the language in force, so "Evelotion 25" stays on its card,
    /// and brings the chosen card back into view.
    /// </summary>
    public void Lay()
    {
        _laidFor = World.UI.TextScale;
        _laidIn = Language.Of(World).Info;
        var width = MathF.Max(RosterArt.CardWidth, 140f * MathF.Max(1f, _laidFor) + 12f);
        // A language whose card caption would run past its card widens the cards, so that a whole number of them
        // fills the window: the strip never stops with a card cut at its edge.
        var needed = UiKit.WidthOf(World, Tr.Format("roster.card_evolution", ("number", Faces.Length)), 20);
        if (needed > width)
        {
            var shown = MathF.Max(1f, MathF.Floor((Screen.Width - 2 * Margin) / (needed + 12f)));
            width = (Screen.Width - 2 * Margin) / shown - 12f;
        }
        Pitch = width + 12f;
        Overflow = MathF.Max(0f, Faces.Length * Pitch + 2 * Margin - Screen.Width);
        for (var s = 0; s < Faces.Length; s++)
        {
            var face = Faces[s];
            face.Size = face.Size with { X = width };
            face.Transform.LocalPosition = new Vector3(Margin + s * Pitch + Pitch / 2f, Y, 0f);
            foreach (var child in face.Transform.Children)
                if (child.GameObject.GetComponent<Label>() is { } label) label.Size = label.Size with { X = width - 10f };
        }
        Follow(force: true);
        Offset = Target;
        Place();
    }

    protected override void Start()
    {
        Follow(force: true);
        Offset = Target;
        Place();
    }

    protected override void Update()
    {
        if (World.UI.TextScale != _laidFor || !ReferenceEquals(Language.Of(World).Info, _laidIn)) Lay();
        Follow(force: false);
        if (World.Input.Wheel != 0f) ScrollBy(-World.Input.Wheel * Pitch);
        var step = 1f - MathF.Exp(-14f * Time.UnscaledDeltaTime);
        Offset += (Target - Offset) * step;
        if (MathF.Abs(Target - Offset) < 0.5f) Offset = Target;
        Place();
    }

    private void Follow(bool force)
    {
        var selected = HeroManager.instance?.idHeroSelect ?? 0;
        if (!force && selected == _followed) return;
        _followed = selected;
        // Centre the chosen card when it is out of view or near an edge; a card well inside stays put.
        var centre = selected * Pitch + Pitch / 2f;
        var left = centre - Pitch;
        var right = centre + Pitch;
        if (force || left < Target || right > Target + Screen.Width)
            Target = Math.Clamp(centre - Screen.Width / 2f, 0f, Overflow);
    }

    private void Place() => Content.LocalPosition = new Vector3(-MathF.Round(Offset), Content.LocalPosition.Y, 0f);
}

/// <summary>One slot card: a tap selects its hero, a sideways drag slides the row instead.</summary>
public sealed class HeroSlot : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float DragReach = 12f;

    public int Slot { get; set; }
    public required Image Face { get; set; }
    public required HeroStrip Strip { get; set; }

    private Vector2 _press;
    private bool _dragging;

    public void OnPointerDown(PointerEvent e)
    {
        _press = e.Position;
        _dragging = false;
        Face.StateTint = Button.PressedTint;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging && Vector2.Distance(_press, e.Position) >= DragReach)
        {
            _dragging = true;
            Face.StateTint = Color.White;
            Strip.DragBy(e.Position.X - _press.X);
            return;
        }
        if (_dragging) Strip.DragBy(e.Delta.X);
    }

    public void OnPointerUp(PointerEvent e)
    {
        Face.StateTint = Color.White;
        if (_dragging || !Face.Contains(e.Position)) return;
        HeroManager.instance?.ChangeHero(Slot);
    }
}
