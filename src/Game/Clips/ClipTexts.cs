namespace Emberfist.Clips;

/// <summary>Every text a player reads about clips, in one place.</summary>
public static class ClipTexts
{
    public const string Saving = "Saving clip...";
    public const string NamePrompt = "Name the clip";
    public const string NameHint = "Enter saves, Esc cancels";
    public const string PadNameHint = "A saves, B cancels";
    public const string Cancel = "Cancel";

    public static string Percent(float progress) => $"{(int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f)}%";

    public static string Saved(string path) => $"Clip saved: {path}";

    public static string Failed(string why) => $"The clip could not be saved: {why}.";

    public const string Cancelled = "Clip not saved.";

    // Why a typed name cannot be used.
    public const string NameEmpty = "Type a name first";
    public const string NameTooLong = "That name is too long";
    public const string NameDot = "A name cannot start with a dot";
    public const string NameCharacters = "Letters, digits, - _ and . only";
    public const string NameReserved = "That name is kept by the system";
    public const string NameEnd = "A name cannot end with a dot or a space";
    public const string NoFreeName = "every name like it is taken";
}
