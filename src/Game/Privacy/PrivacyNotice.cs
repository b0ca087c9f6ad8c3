using Emberfist.Text;

namespace Emberfist.Privacy;

/// <summary>What the privacy panel tells the player: what the game keeps, where, and how to remove it.</summary>
public static class PrivacyNotice
{
    public static string Title => Tr.Get("privacy.title");

    public static string Text(string? profileFile, string? logFolder = null)
    {
        var onDisk = profileFile is { Length: > 0 };
        var where = onDisk ? Tr.Format("privacy.where_file", ("file", profileFile!)) : Tr.Get("privacy.where_memory");
        var delete = Tr.Get(onDisk ? "privacy.delete_file" : "privacy.delete_memory");
        return Tr.Get("privacy.kept") + " " + where + "\n\n" +
               Tr.Get("privacy.sent") +
               (logFolder is { Length: > 0 } ? " " + Tr.Format("privacy.logs", ("folder", logFolder)) : "") + "\n\n" +
               delete;
    }
}
