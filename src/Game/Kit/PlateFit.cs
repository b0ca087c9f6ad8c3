using System.Numerics;
using Emberfist.Engine;
using Emberfist.Text;

namespace Emberfist.Kit;

/// <summary>
/// A caption's plate that widens to the right when a language or the text size needs more than its laid-out width,
/// its left edge kept; never narrower than it was laid out, so English keeps its look.
/// </summary>
public sealed class PlateFit : Component
{
    public required Image Plate { get; init; }
    public required Label Caption { get; init; }
    public required Phrase Say { get; init; }
    public required float FontSize { get; init; }

    /// <summary>Room beside the text, in all.</summary>
    public float Margin { get; init; } = 14f;

    private float _laidOut;
    private float _captionInset;
    private float _leftX;
    private float _scaleSeen = float.NaN;
    private LanguageInfo? _languageSeen;

    protected override void Awake()
    {
        _laidOut = Plate.Size.X;
        _captionInset = _laidOut - Caption.Size.X;
        _leftX = Plate.Transform.LocalPosition.X - _laidOut / 2f;
        Fit();
    }

    protected override void Update()
    {
        if (World.UI.TextScale != _scaleSeen || !ReferenceEquals(Language.Of(World).Info, _languageSeen)) Fit();
    }

    private void Fit()
    {
        _scaleSeen = World.UI.TextScale;
        _languageSeen = Language.Of(World).Info;
        var width = MathF.Max(_laidOut, UiKit.WidthOf(World, Say.Text, FontSize) + Margin);
        Plate.Size = new Vector2(width, Plate.Size.Y);
        var at = Plate.Transform.LocalPosition;
        Plate.Transform.LocalPosition = new Vector3(_leftX + width / 2f, at.Y, at.Z);
        Caption.Size = new Vector2(width - _captionInset, Caption.Size.Y);
    }
}
