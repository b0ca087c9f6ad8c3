using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Privacy;

/// <summary>
/// The privacy-policy address, a setting of the build read from the content folder at start-up. Only an absolute
/// https address on a real host is kept; with none (the shipped build has none) the privacy button shows the
/// game's own privacy panel instead.
/// </summary>
public static class PrivacyPolicy
{
    public const string SettingsFile = "settings.json";
    public const string SettingName = "PrivacyPolicyUrl";

    /// <summary>The current world's checked address; null when the build has none that passed.</summary>
    public static Uri? Address
    {
        get => World.Current?.Services.TryGet<Setting>()?.Address;
        private set => World.CurrentOrThrow.Services.Set(new Setting(value));
    }

    private sealed record Setting(Uri? Address);

    /// <summary>The file the player's profile is kept in; null when this run keeps it in memory only.</summary>
    public static string? ProfileFile
    {
        get => World.Current?.Services.TryGet<ProfileFileSetting>()?.Path;
        set => World.CurrentOrThrow.Services.Set(new ProfileFileSetting(value));
    }

    private sealed record ProfileFileSetting(string? Path);

    /// <summary>The folder this run's log and any crash report go in; null when there is none.</summary>
    public static string? LogFolder
    {
        get => World.Current?.Services.TryGet<LogFolderSetting>()?.Path;
        set => World.CurrentOrThrow.Services.Set(new LogFolderSetting(value));
    }

    private sealed record LogFolderSetting(string? Path);

    /// <summary>Reads the setting from the content folder; a missing or broken file counts as no address.</summary>
    public static void Load(string contentFolder, ILog log)
    {
        string? text;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentFolder, SettingsFile)));
            text = doc.RootElement.ValueKind == JsonValueKind.Object &&
                   doc.RootElement.TryGetProperty(SettingName, out var value) && value.ValueKind == JsonValueKind.String
                ? value.GetString()
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Address = null;
            log.Write($"Privacy policy: {SettingsFile} cannot be read ({e.Message}); the privacy button opens nothing.");
            return;
        }
        Configure(text, log);
    }

    /// <summary>Keeps the address if it passes the check; otherwise clears it and says so once. An empty setting means none.</summary>
    public static void Configure(string? text, ILog log)
    {
        if (text is { Length: 0 })
        {
            Address = null;
            return;
        }
        if (TryParse(text, out var address))
        {
            Address = address;
            return;
        }
        Address = null;
        log.Write($"Privacy policy: \"{SettingName}\" must be an absolute https address on a real host; the privacy button shows the game's own panel.");
    }

    /// <summary>
    /// An absolute https address with a host, written in plain printable ASCII with no spaces, quotes or
    /// other characters a command line could split on, and no user name or password. The host must be one that can
    /// exist on the internet: not a reserved example or test name, not this machine, not a private or documentation
    /// address.
    /// </summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out Uri? address)
    {
        address = null;
        if (string.IsNullOrEmpty(text) || text.Length > 2000) return false;
        foreach (var ch in text)
            if (ch <= ' ' || ch >= '\u007f' || ch is '"' or '\'' or '`' or '<' or '>' or '\\' or '^' or '{' or '}' or '|') return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttps || uri.HostNameType is UriHostNameType.Unknown || uri.Host.Length == 0) return false;
        if (uri.UserInfo.Length > 0) return false;
        if (!IsPublicHost(uri)) return false;
        address = uri;
        return true;
    }

    private static readonly string[] ReservedNames = ["example", "test", "invalid", "localhost", "local", "example.com", "example.net", "example.org"];

    private static bool IsPublicHost(Uri uri)
    {
        var host = uri.IdnHost.TrimEnd('.').ToLowerInvariant();
        if (uri.HostNameType is UriHostNameType.Dns)
        {
            if (!host.Contains('.')) return false;
            foreach (var name in ReservedNames)
                if (host == name || host.EndsWith("." + name, StringComparison.Ordinal)) return false;
            return true;
        }
        if (!System.Net.IPAddress.TryParse(uri.DnsSafeHost, out var ip)) return false;
        if (System.Net.IPAddress.IsLoopback(ip) || ip.IsIPv6LinkLocal || ip.IsIPv6SiteLocal || ip.IsIPv6UniqueLocal) return false;
        if (ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork) return true;
        var b = ip.GetAddressBytes();
        return !(b[0] is 0 or 10 or 127 || b[0] >= 224 ||
                 (b[0] == 169 && b[1] == 254) || (b[0] == 172 && b[1] is >= 16 and <= 31) || (b[0] == 192 && b[1] == 168) ||
                 (b[0] == 100 && b[1] is >= 64 and <= 127) ||
                 (b[0] == 192 && b[1] == 0 && b[2] == 2) || (b[0] == 198 && b[1] == 51 && b[2] == 100) || (b[0] == 203 && b[1] == 0 && b[2] == 113) ||
                 (b[0] == 198 && b[1] is 18 or 19));
    }
}
