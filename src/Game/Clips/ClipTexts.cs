/*
 * Looks each text up through Tr at every read and keeps none, for the name panel, the saver's
 * progress and outcome, and the name checks in ExportPath.
 */
using Emberfist.Text;

namespace Emberfist.Clips;

/// <summary>Every text a player reads about clips, in one place, from the string table.</summary>
public static class ClipTexts
{
    public static string Saving => Tr.Get("clip.saving");
    public static string NamePrompt => Tr.Get("clip.name_prompt");
    public static string NameHint => Tr.Get("clip.name_hint");
    public static string PadNameHint => Tr.Get("clip.name_hint_pad");
    public static string Cancel => Tr.Get("clip.cancel");

    /// <summary>
    /// Clamped before scaling, so 1.2 shows 100; halves round to the even number (0.125 gives 12),
    /// and 0.996 already shows 100.
    /// </summary>
    public static string Percent(float progress) =>
        Tr.Format("loading.percent", ("percent", (int)MathF.Round(Math.Clamp(progress, 0f, 1f) * 100f)));

    public static string Saved(string path) => Tr.Format("clip.saved", ("path", path));

    public static string Failed(string why) => Tr.Format("clip.failed", ("reason", why));

    public static string Cancelled => Tr.Get("clip.cancelled");

    // Why a typed name cannot be used.
    public static string NameEmpty => Tr.Get("clip.name.empty");
    public static string NameTooLong => Tr.Get("clip.name.too_long");
    public static string NameDot => Tr.Get("clip.name.dot");
    /// <summary>
    /// Also answers a ".." inside the name and a path that would leave the folder.
    /// </summary>
    public static string NameCharacters => Tr.Get("clip.name.characters");
    /// <summary>
    /// Judged on the part before the first dot, ignoring case, so "con.txt" gets this.
    /// </summary>
    public static string NameReserved => Tr.Get("clip.name.reserved");
    public static string NameEnd => Tr.Get("clip.name.end");
    /// <summary>
    /// Reached once the plain name and "(2)" to "(999)" are all taken.
    /// </summary>
    public static string NoFreeName => Tr.Get("clip.name.no_free");
}
