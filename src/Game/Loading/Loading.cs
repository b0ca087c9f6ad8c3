using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Text;

namespace Emberfist.Loading;

/// <summary>The first loading screen: animates its label while the home scene loads behind it.</summary>
public sealed class Loading : Component
{
    public const string NextScene = "Home";

    private static readonly string[] Frames = ["loading.frame0", "loading.frame1", "loading.frame2", "loading.frame3"];

    public Label LoadText = null!;
    public float time = 5f;
    public float timeWait = 0.5f;

    protected override void Start() => StartRoutine(StartGame());

    public IEnumerator<Wait> StartGame()
    {
        var load = World.Scenes.LoadSceneAsync(NextScene);
        load.AllowSceneActivation = false;
        var counter = 0f;
        // Whole groups only: the test is made before each group of four, so "time" is a minimum.
        while (counter < time)
        {
            for (var k = 0; k < Frames.Length; k++)
            {
                yield return Wait.Seconds(timeWait);
                counter += timeWait;
                LoadText.Text = Tr.Get(Frames[k]);
            }
        }
        load.AllowSceneActivation = true;
    }

    public void Showinterstial() => StartRoutine(WaitForAd());

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);
}
