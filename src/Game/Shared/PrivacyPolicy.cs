using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Emberfist.Engine.Core;
using Emberfist.Engine.Platform;

namespace Emberfist.Shared;

/// <summary>
/// The privacy-policy address, a setting of the build read from the content folder at start-up.
/// Only an absolute https address with a host is kept; anything else leaves the privacy button opening nothing.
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

    /// <summary>Keeps the address if it passes the check; otherwise clears it and says so once.</summary>
    public static void Configure(string? text, ILog log)
    {
        if (TryParse(text, out var address))
        {
            Address = address;
            return;
        }
        Address = null;
        log.Write($"Privacy policy: \"{SettingName}\" must be an absolute https address with a host; the privacy button opens nothing.");
    }

    /// <summary>
    /// An absolute https address with a host, written in plain printable ASCII with no spaces, quotes or
    /// other characters a command line could split on, and no user name or password.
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
        address = uri;
        return true;
    }
}
