using System.Text.Json;
using Emberfist.Engine.Platform;

namespace Emberfist.Ads;

/// <summary>
/// The house ads' timings, settings of the build in the content folder's settings.json. A missing or broken value
/// keeps its default, which is also what the shipped file says.
/// </summary>
public sealed record AdSettings
{
    public const string SettingsFile = "settings.json";

    /// <summary>Real seconds after the game starts before the first pushed ad.</summary>
    public float PushedAdFirstAfterSeconds { get; init; } = 120f;

    /// <summary>Real seconds from the start of one ad to the next pushed one.</summary>
    public float PushedAdGapSeconds { get; init; } = 180f;

    /// <summary>Real seconds of quiet input before a pushed ad may cover the screen.</summary>
    public float PushedAdQuietSeconds { get; init; } = 1f;

    /// <summary>Real seconds a reward video runs before it pays.</summary>
    public float RewardedVideoSeconds { get; init; } = 6f;

    /// <summary>Reward videos watched to the end per local day.</summary>
    public int RewardedVideosPerDay { get; init; } = 20;

    public static AdSettings Load(string contentFolder, ILog log)
    {
        var defaults = new AdSettings();
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(contentFolder, SettingsFile)));
            root = doc.RootElement.Clone();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Write($"Ads: {SettingsFile} cannot be read ({e.Message}); the default timings hold.");
            return defaults;
        }
        if (root.ValueKind != JsonValueKind.Object) return defaults;

        float Seconds(string name, float fallback, float min) =>
            root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) &&
            float.IsFinite(f) && f >= min ? f : fallback;

        return new AdSettings
        {
            PushedAdFirstAfterSeconds = Seconds(nameof(PushedAdFirstAfterSeconds), defaults.PushedAdFirstAfterSeconds, 0f),
            PushedAdGapSeconds = Seconds(nameof(PushedAdGapSeconds), defaults.PushedAdGapSeconds, 0f),
            PushedAdQuietSeconds = Seconds(nameof(PushedAdQuietSeconds), defaults.PushedAdQuietSeconds, 0f),
            RewardedVideoSeconds = Seconds(nameof(RewardedVideoSeconds), defaults.RewardedVideoSeconds, 1f),
            RewardedVideosPerDay = (int)Seconds(nameof(RewardedVideosPerDay), defaults.RewardedVideosPerDay, 0f),
        };
    }
}
