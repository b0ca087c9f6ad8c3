/*
 * Checks how the ad service keeps the consent answer in the key-value store, and that without a
 * world attached it offers no ads. A restart is played by building a second service on the same
 * store, so what the second one knows must have come from there.
 */
using Emberfist.Ads;
using Emberfist.Engine.Platform;

namespace Emberfist.Tests.Ads;

public sealed class LocalAdServiceTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_answer_survives_a_new_service_on_the_same_store(bool personalized)
    {
        var store = new MemoryKeyValueStore();
        var first = new LocalAdService(store);
        Assert.False(first.ConsentWasSet());
        Assert.Null(first.Personalized);

        first.SetConsent(personalized);

        var next = new LocalAdService(store);
        Assert.True(next.ConsentWasSet());
        Assert.Equal(personalized, next.Personalized);
    }

    [Fact]
    public void A_changed_answer_replaces_the_old_one()
    {
        var store = new MemoryKeyValueStore();
        new LocalAdService(store).SetConsent(true);
        new LocalAdService(store).SetConsent(false);

        // Personalized can be null, and Assert.False fails on null as well, so this also proves
        // that an answer was stored.
        Assert.False(new LocalAdService(store).Personalized);
    }

    [Fact]
    public void Consent_lives_under_its_own_keys_and_leaves_the_profile_alone()
    {
        var store = new MemoryKeyValueStore();
        new LocalAdService(store).SetConsent(true);

        Assert.Equal(1, store.GetInt("AdsConsentSet"));
        Assert.Equal(1, store.GetInt("AdsPersonalized"));
        // Two writes are the two keys above, so nothing else in the store was touched.
        Assert.Equal(2, store.WriteCount);
    }

    [Fact]
    public void A_personalised_answer_without_the_set_flag_is_not_consent()
    {
        // What a run cut off between the two writes leaves behind.
        var store = new MemoryKeyValueStore();
        store.SetInt("AdsPersonalized", 1);

        var service = new LocalAdService(store);
        Assert.False(service.ConsentWasSet());
        // Null stands for no answer and is kept apart from false, which is a refusal.
        Assert.Null(service.Personalized);
    }

    [Fact]
    public void Nothing_is_ever_available_and_showing_closes_nothing()
    {
        var service = new LocalAdService(new MemoryKeyValueStore());
        service.Initialize();
        var closed = 0;

        // With nothing shown there is nothing to close, so the callback must not run and the count
        // stays 0.
        service.ShowInterstitial(_ => closed++);

        Assert.True(service.IsInitialized);
        Assert.False(service.IsInterstitialAvailable());
        Assert.False(service.IsRewardedVideoAvailable());
        Assert.Equal(0, closed);
    }
}
