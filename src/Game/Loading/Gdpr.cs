using Emberfist.Ads;
using Emberfist.Engine;

namespace Emberfist.Loading;

/// <summary>The consent gate: asks about ad personalisation once, then hands over to the first loading screen.</summary>
public sealed class Gdpr : Component
{
    public const string NextScene = "Loading";

    public GameObject GDPRmenu = null!;

    protected override void Start()
    {
        var ads = AdService.Current;
        if (ads.ConsentWasSet())
        {
            ads.Initialize();
            World.Scenes.LoadScene(NextScene);
        }
        if (!ads.ConsentWasSet()) GDPRmenu.SetActive(true);
    }

    public void Personalized() => Answer(true);

    public void NotPersonalized() => Answer(false);

    // The load is only asked for here; it happens after this frame, so the answer is stored before "Loading" starts.
    private void Answer(bool personalized)
    {
        World.Scenes.LoadScene(NextScene);
        AdService.Current.SetConsent(personalized);
        AdService.Current.Initialize();
    }
}
