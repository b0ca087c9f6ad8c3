using Emberfist.Ads;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Tests.Kit;
using Emberfist.Text;

namespace Emberfist.Tests.Ads;

/// <summary>
/// The house ads are built only when one shows, so the scene walk never sees them: each promotion, as an
/// interstitial and as a reward video, in every language and text size, under the same label checks.
/// </summary>
public class HouseAdFitTests
{
    // Not the pseudo-language: it pads a hand-broken text at its end, one long last line no translation would have.
    public static TheoryData<int, string> SizesAndLanguages()
    {
        var data = new TheoryData<int, string>();
        foreach (var language in Languages.All)
            for (var size = 0; size < GameControls.TextScales.Length; size++)
                data.Add(size, language.Code);
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void Every_promotion_s_labels_fit_their_plates_and_the_window(int textSize, string language)
    {
        using var t = LegibilityTests.Open(SceneIndex.Home, textSize, language: language);
        var ads = (LocalAdService)t.World.Services.Get<IAdService>();
        var overlay = HouseAdOverlay.Build(t.World, ShippedContent.Value.Catalog);
        var faults = new List<string>();
        for (var n = 0; n < 5; n++)
        {
            var promo = ads.Promo(n)!;
            overlay.Show(promo, () => { });
            t.Step();
            faults.AddRange(LegibilityTests.Faults(t, language));
            overlay.ShowVideo(promo, 30f, _ => { });
            t.Step();
            faults.AddRange(LegibilityTests.Faults(t, language));
        }
        // The rays turning behind the picture are light, not a plate under the countdown.
        faults = [.. faults.Distinct().Where(f => !f.Contains("its plate Rays", StringComparison.Ordinal))];
        Assert.True(faults.Count == 0, faults.Count + " labels:\n" + string.Join("\n", faults));
    }
}
