namespace Emberfist.Privacy;

/// <summary>What the privacy panel tells the player: what the game keeps, where, and how to remove it.</summary>
public static class PrivacyNotice
{
    public const string Title = "PRIVACY";

    public static string Text(string? profileFile, string? logFolder = null)
    {
        var where = profileFile is { Length: > 0 }
            ? "It is kept in one file on this computer:\n" + profileFile
            : "This run keeps it in memory only: nothing is written.";
        var delete = profileFile is { Length: > 0 }
            ? "To delete it, quit the game and delete that file.\nThe next start begins a fresh profile and asks the ad\nquestion again."
            : "Quitting the game deletes it.";
        return "Emberfist keeps your profile: coins, gems, beans,\nheroes, levels, reward days and sound volumes,\n" +
               "and your answer to the ad question and the house-ads\nswitch. " + where + "\n\n" +
               "Nothing is sent anywhere. The game has no account,\nno analytics and no network: its ads are its own,\nmade on this computer." +
               (logFolder is { Length: > 0 } ? " Logs and crash reports are in:\n" + logFolder : "") + "\n\n" +
               delete;
    }
}
