using System.Globalization;

namespace Emberfist.Clips;

/// <summary>Where a file the player names is written: checked, given its extension, and never over another file.</summary>
public readonly record struct ExportTarget(string? Path, string? Problem)
{
    public bool Ok => Path != null;
}

/// <summary>
/// Turns a name the player typed into a path inside a chosen folder. The name stays a plain file name on every system
/// (no separators, "..", leading dot, control or reserved characters, Windows device names), is capped in length, gets
/// the extension, and a name already taken becomes "name (2)", "name (3)" and so on.
/// </summary>
public static class ExportPath
{
    public const int MaxNameLength = 64;
    private const int MaxTries = 999;

    private static readonly HashSet<string> Devices = DeviceNames();

    private static HashSet<string> DeviceNames()
    {
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase) { "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$" };
        // Windows also takes the superscript digits as port numbers; those are no name characters here at all.
        foreach (var port in new[] { "COM", "LPT" })
            foreach (var d in "0123456789") names.Add(port + d);
        return names;
    }

    /// <summary>Characters a name may hold besides letters and digits.</summary>
    public static bool IsNameCharacter(char c) => char.IsLetterOrDigit(c) || c is '-' or '_' or '.' or ' ';

    /// <summary>Why <paramref name="name"/> cannot be a file name, in words for the player; null when it can.</summary>
    public static string? Problem(string? name)
    {
        var n = (name ?? "").Trim();
        if (n.Length == 0) return ClipTexts.NameEmpty;
        if (n.Length > MaxNameLength) return ClipTexts.NameTooLong;
        if (n[0] == '.') return ClipTexts.NameDot;
        foreach (var c in n)
            if (!IsNameCharacter(c)) return ClipTexts.NameCharacters;
        if (n.Contains("..", StringComparison.Ordinal)) return ClipTexts.NameCharacters;
        if (n[^1] is '.' or ' ') return ClipTexts.NameEnd;
        // Windows keeps the device names with any extension after them.
        var stem = n.Split('.')[0].TrimEnd();
        return Devices.Contains(stem) ? ClipTexts.NameReserved : null;
    }

    /// <summary>
    /// A path in <paramref name="folder"/> for <paramref name="name"/> ending in <paramref name="extension"/> (".png")
    /// where no file is yet; or the problem with the name.
    /// </summary>
    public static ExportTarget For(string folder, string? name, string extension, Func<string, bool>? exists = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        if (extension is not ['.', _, ..] || Problem(extension[1..]) != null) throw new ArgumentException($"'{extension}' is no extension.", nameof(extension));
        if (Problem(name) is { } problem) return new ExportTarget(null, problem);
        exists ??= p => File.Exists(p) || Directory.Exists(p);
        var stem = name!.Trim();
        if (stem.EndsWith(extension, StringComparison.OrdinalIgnoreCase)) stem = stem[..^extension.Length].TrimEnd();
        var root = Path.GetFullPath(folder);
        for (var n = 1; n <= MaxTries; n++)
        {
            var file = n == 1 ? stem + extension : string.Create(CultureInfo.InvariantCulture, $"{stem} ({n}){extension}");
            var path = Path.GetFullPath(Path.Combine(root, file));
            // The checks above keep the name plain; this keeps the path where it was meant to be whatever they miss.
            if (!string.Equals(Path.GetDirectoryName(path), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal))
                return new ExportTarget(null, ClipTexts.NameCharacters);
            if (!exists(path)) return new ExportTarget(path, null);
        }
        return new ExportTarget(null, ClipTexts.NoFreeName);
    }

    /// <summary>The name offered before the player types: the game and the moment, so two clips never share one.</summary>
    public static string DefaultName(DateTime when) => "emberfist-" + when.ToString("yyyy-MM-dd-HHmmss", CultureInfo.InvariantCulture);
}
