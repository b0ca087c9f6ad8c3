using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Text;

namespace Emberfist.Loading;

/// <summary>
/// The loading overlay of a menu or battle scene: a tip, two pictures and a bar that runs to the end
/// while the next scene loads behind it. Every wait is real time, so it also runs on a frozen battle.
/// </summary>
public sealed class LoadScene : Component
{
    private const int FixedSteps = 100;
    private const int TimedSteps = 101;
    private const float StepFill = 0.01f;
    private const float FixedStepSeconds = 0.005f;

    public static LoadScene? instance => InstanceSlot.Of<LoadScene>();

    public Label Tips = null!;

    /// <summary>The tips by key, read in the language of the moment each time the panel shows.</summary>
    public string[] TipKeys = [];
    public Label Percent = null!;
    public Image Content = null!;
    public Image FigureImage = null!;
    public Image EnemyImage = null!;
    public GameObject Load = null!;
    // Looked up when first shown, not when the scene is built: their pictures may still be being painted then.
    private Lazy<Sprite[]> _figure = new(() => []);
    private Lazy<Sprite[]> _enemy = new(() => []);

    public Sprite[] Figure
    {
        get => _figure.Value;
        set => _figure = new Lazy<Sprite[]>(value);
    }

    public Sprite[] Enemy
    {
        get => _enemy.Value;
        set => _enemy = new Lazy<Sprite[]>(value);
    }

    /// <summary>Where <see cref="Figure"/> and <see cref="Enemy"/> come from, asked the first time either is read.</summary>
    internal void PicturesFrom(Func<Sprite[]> figure, Func<Sprite[]> enemy)
    {
        _figure = new Lazy<Sprite[]>(figure);
        _enemy = new Lazy<Sprite[]>(enemy);
    }
    public string[] tip = [];
    public float[] time = [0.5f, 1.0f, 1.5f, 2.0f];

    protected override void Awake() => InstanceSlot.Claim(this);

    public void LoadingSceneIsDone(int scene)
    {
        Open();
        StartRoutine(LoadingSceneIsDoneRoutine(scene));
    }

    public void LoadingSceneAsync(int scene)
    {
        Open();
        StartRoutine(LoadingSceneAsyncRoutine(scene));
    }

    private RoutineHandle _ad;

    // One waiting routine for all the loads this overlay starts.
    public void Showinterstial() => AdPacing.StartOnce(this, ref _ad, WaitForAd);

    public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

    public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);

    private void Open()
    {
        // Three independent draws, in this order; an empty list keeps what the scene set.
        var random = World.Random;
        if (TipKeys.Length > 0) tip = Array.ConvertAll(TipKeys, Tr.Get);
        var a = random.Range(0, tip.Length);
        var b = random.Range(0, Figure.Length);
        var c = random.Range(0, Enemy.Length);
        if (tip.Length > 0) Tips.Text = tip[a];
        if (Figure.Length > 0) FigureImage.Sprite = Figure[b];
        if (Enemy.Length > 0) EnemyImage.Sprite = Enemy[c];
        Load.SetActive(true);
    }

    private IEnumerator<Wait> LoadingSceneIsDoneRoutine(int scene)
    {
        var load = World.Scenes.LoadSceneAsync(scene);
        Showinterstial();
        load.AllowSceneActivation = false;
        for (var i = 0; i < FixedSteps; i++)
        {
            Step();
            yield return Wait.Realtime(FixedStepSeconds);
        }
        load.AllowSceneActivation = true;
    }

    private IEnumerator<Wait> LoadingSceneAsyncRoutine(int scene)
    {
        var load = World.Scenes.LoadSceneAsync(scene);
        load.AllowSceneActivation = false;
        var t = time[World.Random.Range(0, 4)];
        for (var i = 0; i < TimedSteps; i++)
        {
            Step();
            yield return Wait.Realtime(t / 100f);
        }
        load.AllowSceneActivation = true;
    }

    // Single precision on purpose: a hundred steps of 0.01 land just under 1, so this bar stops at 99%.
    private void Step()
    {
        Content.FillAmount += StepFill;
        var shown = (int)(Content.FillAmount * 100f);
        Percent.Text = Tr.Format("loading.percent", ("percent", shown));
    }
}
