using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Ads;

/// <summary>
/// The game's own ad service: no network, only house advertisements for the game's features. Consent and the
/// off switch live in the store. It tells the ads the game pushes (interstitials, for pacing) from the ones the
/// player asks for (reward videos). A pushed one is ready a few seconds of real time after it was first asked for
/// (or after the last ad closed), never in the first minutes of a run and never sooner than the gap after the last
/// ad, so several screens waiting at once still see one at a time; the off switch stops them. A reward video is
/// there at once whenever nothing else shows, up to a daily allowance, whatever the switch and the gap say.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public const string ConsentSetKey = "AdsConsentSet";
    public const string PersonalizedKey = "AdsPersonalized";

    /// <summary>1 turns the pushed interstitials off; the settings panel's house-ads switch writes it.</summary>
    public const string AdsOffKey = "AdsOff";

    /// <summary>The local day (yyyymmdd) the reward videos below were counted on.</summary>
    public const string RewardDayKey = "AdsRewardDay";

    /// <summary>Reward videos watched to the end on that day.</summary>
    public const string RewardCountKey = "AdsRewardCount";

    /// <summary>The promotion the next ad shows, so the turns go on across runs instead of starting over.</summary>
    public const string PromoNextKey = "AdsPromoNext";

    public const string Advertiser = "Emberfist House";

    private const int Promos = 5;

    private readonly IKeyValueStore _store;
    private World? _world;
    private GameContent? _content;
    private HouseAdOverlay? _overlay;
    private double? _requestedAt;
    private double? _lastShownAt;
    private int _shownCount;

    public LocalAdService(IKeyValueStore store, AdSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
        Settings = settings ?? new AdSettings();
    }

    /// <summary>The timings and the daily allowance, from the build's settings.</summary>
    public AdSettings Settings { get; }

    public float PushedAdQuietSeconds => Settings.PushedAdQuietSeconds;

    /// <summary>Real seconds from the request (first availability test or last close) until a pushed one is ready.</summary>
    public float LoadSeconds { get; init; } = 4f;

    /// <summary>Real seconds before an interstitial's close button wakes.</summary>
    public float CloseDelaySeconds { get; init; } = 3f;

    public bool IsInitialized { get; private set; }

    /// <summary>The stored answer: true for personalised ads; null while the player has not answered.</summary>
    public bool? Personalized => ConsentWasSet() ? _store.GetInt(PersonalizedKey) == 1 : null;

    public bool AdsOff => _store.GetInt(AdsOffKey) == 1;

    public bool IsShowing => _overlay is { IsAlive: true, IsShowing: true };

    /// <summary>Ads of both kinds shown so far.</summary>
    public int ShownCount => _shownCount;

    /// <summary>Interstitials shown so far.</summary>
    public int PushedCount { get; private set; }

    /// <summary>Reward videos watched to the end today (local day).</summary>
    public int WatchedToday => _world is { } w && _store.GetInt(RewardDayKey) == Today(w) ? _store.GetInt(RewardCountKey) : 0;

    /// <summary>The overlay of the last ad shown, for the desktop's checks and the tests.</summary>
    public HouseAdOverlay? Overlay => _overlay is { IsAlive: true } o ? o : null;

    /// <summary>Gives the service the world that shows its overlay and the content it is painted from.</summary>
    public void Attach(World world, GameContent content)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(content);
        if (!ReferenceEquals(_world, world))
        {
            _overlay = null;
            _requestedAt = null;
            _lastShownAt = null;
        }
        _world = world;
        _content = content;
    }

    public void Initialize() => IsInitialized = true;

    public bool ConsentWasSet() => _store.GetInt(ConsentSetKey) == 1;

    public void SetConsent(bool personalized)
    {
        // The answer goes first: a run cut off between the two writes asks again instead of trusting a stale answer.
        _store.SetInt(PersonalizedKey, personalized ? 1 : 0);
        _store.SetInt(ConsentSetKey, 1);
    }

    public bool IsInterstitialAvailable()
    {
        if (!CanShow(out var world) || AdsOff) return false;
        var now = world.Time.RealTime;
        _requestedAt ??= now;
        if (now < Settings.PushedAdFirstAfterSeconds) return false;
        if (now - _requestedAt.Value < LoadSeconds) return false;
        return _lastShownAt is not { } last || now - last >= Settings.PushedAdGapSeconds;
    }

    /// <summary>Shows one when one is ready; otherwise nothing happens and the callback is never called.</summary>
    public void ShowInterstitial(Action<string> closed)
    {
        ArgumentNullException.ThrowIfNull(closed);
        if (!IsInterstitialAvailable()) return;
        var (world, overlay) = Open();
        overlay.CloseDelay = CloseDelaySeconds;
        PushedCount++;
        _shownCount++;
        overlay.Show(NextPromo(), () =>
        {
            _requestedAt = world.Time.RealTime;
            closed(Advertiser);
        });
    }

    public bool IsRewardedVideoAvailable() =>
        CanShow(out _) && WatchedToday < Settings.RewardedVideosPerDay;

    public void ShowRewardedVideo(Action<bool> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (!IsRewardedVideoAvailable()) return;
        var (world, overlay) = Open();
        _shownCount++;
        overlay.ShowVideo(NextPromo(), Settings.RewardedVideoSeconds, watched =>
        {
            _requestedAt = world.Time.RealTime;
            if (watched) CountWatched(world);
            finished(watched);
        });
    }

    private bool CanShow(out World world)
    {
        world = _world!;
        return IsInitialized && _world is { IsDisposed: false } && _content is not null && !IsShowing;
    }

    private (World World, HouseAdOverlay Overlay) Open()
    {
        var world = _world!;
        if (_overlay is not { IsAlive: true }) _overlay = HouseAdOverlay.Build(world, _content!.Catalog);
        _lastShownAt = world.Time.RealTime;
        return (world, _overlay);
    }

    private void CountWatched(World world)
    {
        var today = Today(world);
        var count = _store.GetInt(RewardDayKey) == today ? _store.GetInt(RewardCountKey) : 0;
        _store.SetInt(RewardCountKey, count + 1);
        _store.SetInt(RewardDayKey, today);
    }

    // The player's own calendar day, as the daily reward and the spin count days.
    private static int Today(World world)
    {
        var now = world.Clock.GetLocalNow();
        return now.Year * 10000 + now.Month * 100 + now.Day;
    }

    /// <summary>The promotion whose turn it is, kept in the profile; the turn then passes to the next one.</summary>
    internal HousePromo NextPromo()
    {
        var n = Math.Max(0, _store.GetInt(PromoNextKey));
        // A spotlight with no hero left to buy gives its turn to the next feature.
        var promo = Promo(n) ?? Promo(++n)!;
        _store.SetInt(PromoNextKey, n + 1 < int.MaxValue ? n + 1 : 0);
        return promo;
    }

    // Hero 0 is the one every player starts with; the others are owned once bought.
    private bool Owns(int id) => _store.GetInt(ProfileKeys.UnlockHero(id), id == 0 ? 1 : 0) == 1;

    /// <summary>
    /// The features take turns; the hero spotlight walks through the heroes the player does not own yet, one by one,
    /// and is null when every hero is owned.
    /// </summary>
    internal HousePromo? Promo(int n)
    {
        var content = _content!;
        var catalog = content.Catalog;
        var heroes = content.Data.Heroes.Hero;
        Sprite? Look(string name) => catalog.TryGetSprite(name, out var s) ? s : null;
        switch (n % Promos)
        {
            case 0:
                return new HousePromo(Tr.Get("ad.roster.headline"),
                    Tr.Count("ad.roster.body", heroes.Length),
                    Tr.Get("ad.roster.footer"),
                    [Look("hero1.idle0"), Look("hero2.idle0"), Look("hero0.idle0")]);
            case 1:
                return new HousePromo(Tr.Get("ad.daily.headline"),
                    Tr.Get("ad.daily.body"),
                    Tr.Get("ad.daily.footer"),
                    [Look(LoadingArt.Calendar)]);
            case 2:
                return new HousePromo(Tr.Get("ad.spin.headline"),
                    Tr.Get("ad.spin.body"),
                    Tr.Get("ad.spin.footer"),
                    [Look(LoadingArt.Wheel)])
                { Spins = true };
            case 3:
                return new HousePromo(Tr.Get("ad.free.headline"),
                    Tr.Get("ad.free.body"),
                    Tr.Get("ad.free.footer"),
                    [Look(LoadingArt.Gift)]);
            default:
                var forSale = Enumerable.Range(0, heroes.Length).Where(i => !Owns(i)).ToArray();
                if (forSale.Length == 0) return null;
                var id = forSale[n / Promos % forSale.Length];
                var hero = heroes[id];
                return new HousePromo(Tr.Format("ad.hero.headline", ("hero", hero.NameHero)),
                    Tr.Count("ad.hero.body", hero.Price, ("power", hero.Power), ("hp", hero.HP), ("ki", hero.KI)),
                    Tr.Get("ad.roster.footer"),
                    [Look($"hero{id}.idle0")]);
        }
    }
}
