using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>The ads controller's load loops and the banner it creates.</summary>
[Collection("Publishing layer statics")]
public sealed class AdLoadLoopTests
{
    private static (PublishingFixture, LocalAdNetwork) Started() => AdsAndEventsTests.Started();

    [Fact]
    public void Failing_loads_back_off_by_five_seconds_per_load_up_to_thirty_five()
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.1f, AdFillRate = 0 };
        var f = new PublishingFixture(settings);
        using (f)
        {
            CorvantisHost.AdSdk = new LocalAdNetwork(settings, new Random(1));
            f.BuiltIn = """{"ad_internals":{"interstitial_id":"int-unit"}}""";
            f.Start();
            // The wait that ended with a load is the one in force in the frame before it: the loop works out its next
            // wait as soon as the load has started.
            var waits = new List<float>();
            var seen = 0;
            var waiting = 0f;
            f.RunUntil(() =>
            {
                var fetches = f.Bridge.Names.Count(n => n == "int_fetch");
                if (fetches > seen)
                {
                    seen = fetches;
                    waits.Add(waiting);
                }
                waiting = CorvantisAds.fetchInterstitialDelay;
                return waits.Count == 9;
            }, gameSeconds: 300, frameSeconds: 0.1f, waitForRequests: false);
            Assert.Equal([0f, 5f, 10f, 15f, 20f, 25f, 30f, 35f, 35f], waits);
        }
    }

    /// <summary>
    /// The loop wakes 5, 10, 15 s apart from its wake-ups, whatever a load takes; a wake-up that finds the previous
    /// load still in flight starts none and waits again by the loads started so far.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 2f, new[] { 5f, 10f, 15f })]
    [InlineData(AdFormat.Rewarded, 2f, new[] { 5f, 10f, 15f })]
    [InlineData(AdFormat.Interstitial, 7f, new[] { 10f, 10f, 15f })]
    [InlineData(AdFormat.Rewarded, 7f, new[] { 10f, 10f, 15f })]
    public void Failing_loads_start_at_wake_ups_paced_from_the_wake_up_not_from_the_answer(AdFormat format, float loadSeconds, float[] gaps)
    {
        var settings = new PublishingSettings { AdLoadSeconds = loadSeconds, AdFillRate = 0 };
        var f = new PublishingFixture(settings);
        using (f)
        {
            CorvantisHost.AdSdk = new LocalAdNetwork(settings, new Random(1));
            var interstitial = format == AdFormat.Interstitial;
            f.BuiltIn = interstitial ? """{"ad_internals":{"interstitial_id":"int-unit"}}""" : """{"ad_internals":{"rewarded_id":"rew-unit"}}""";
            var fetchEvent = interstitial ? "int_fetch" : "rew_fetch";
            var starts = new List<float>();
            f.Start();
            Assert.True(f.RunUntil(() =>
            {
                if (f.Bridge.Names.Count(n => n == fetchEvent) > starts.Count) starts.Add(Time.realtimeSinceStartup);
                return starts.Count == gaps.Length + 1;
            }, gameSeconds: 120, frameSeconds: 0.05f, waitForRequests: false));
            var seen = starts.Zip(starts.Skip(1), (a, b) => b - a).ToArray();
            Assert.Equal(gaps.Length, seen.Length);
            for (var i = 0; i < gaps.Length; i++) Assert.InRange(seen[i], gaps[i] - 0.01f, gaps[i] + 0.11f);
        }
    }

    /// <summary>A close while the loop still waits wakes that loop: the next load starts at once, and one loop goes on.</summary>
    [Fact]
    public void A_close_while_the_load_loop_waits_wakes_it_and_starts_no_second_loop()
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.1f, AdCountdownSeconds = 5 };
        var f = new PublishingFixture(settings);
        using (f)
        {
            var network = new LocalAdNetwork(settings, new Random(1));
            LocalAdShow? shown = null;
            network.ShowRequested += s => shown = s;
            CorvantisHost.AdSdk = network;
            f.BuiltIn = """{"ad_internals":{"interstitial_id":"int-unit"}}""";
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisAds.interstitialFetched, waitForRequests: false));
            // The loop that loaded waits its 5 s before it ends; the ad is shown and closed within them.
            Assert.True(Corvantis.ShowInterstitial("int_placememt", null, true));
            f.Frames(2);
            settings.AdFillRate = 0;
            network.Close(shown!, true);
            var fetches = f.Bridge.Names.Count(n => n == "int_fetch");
            f.Frames(2);
            Assert.Equal(fetches + 1, f.Bridge.Names.Count(n => n == "int_fetch"));
            // From now on every load fails: one loop retries 5 and 15 s later, and nothing else wakes in between.
            f.Frames(390);
            Assert.Equal(fetches + 3, f.Bridge.Names.Count(n => n == "int_fetch"));
        }
    }

    /// <summary>Starting the rewarded side runs its whole start at every call: another call starts the load loop again.</summary>
    [Fact]
    public void Every_call_that_starts_rewarded_ads_starts_their_load_loop()
    {
        var (f, _) = Started();
        using (f)
        {
            // The loop that loaded ends at its next wake-up.
            f.Frames(120);
            var fetches = f.Bridge.Names.Count(n => n == "rew_fetch");
            CorvantisAds.rewardedFetched = false;
            CorvantisAds.InitRewarded();
            f.Frames(2);
            Assert.Equal(fetches + 1, f.Bridge.Names.Count(n => n == "rew_fetch"));
        }
    }

    [Theory]
    [InlineData(true, true, 320f)]
    [InlineData(false, true, null)]
    [InlineData(true, false, null)]
    public void A_banner_with_a_background_on_a_landscape_screen_is_320_wide(bool landscape, bool background, float? width)
    {
        var settings = new PublishingSettings();
        var f = new PublishingFixture(settings);
        using (f)
        {
            var network = new LocalAdNetwork(settings, new Random(1));
            CorvantisHost.AdSdk = network;
            CorvantisHost.ScreenIsLandscape = () => landscape;
            f.BuiltIn = """{"ad_internals":{"banner_id":"ban-unit"},"ad_config":{"banner_background_on":""" + (background ? "true" : "false") + "}}";
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisAds.bannerInitialized, gameSeconds: 20, waitForRequests: false));
            Assert.Equal(width, network.BannerWidth);
            Assert.Contains("ban-unit", network.Banners);
        }
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Once_the_load_wait_has_reached_thirty_five_seconds_it_stays_there_after_a_success(AdFormat format)
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.1f, AdFillRate = 0 };
        var f = new PublishingFixture(settings);
        using (f)
        {
            var network = new LocalAdNetwork(settings, new Random(1));
            LocalAdShow? shown = null;
            network.ShowRequested += s => shown = s;
            CorvantisHost.AdSdk = network;
            var interstitial = format == AdFormat.Interstitial;
            f.BuiltIn = interstitial ? """{"ad_internals":{"interstitial_id":"int-unit"}}""" : """{"ad_internals":{"rewarded_id":"rew-unit"}}""";
            var fetchEvent = interstitial ? "int_fetch" : "rew_fetch";
            float Delay() => interstitial ? CorvantisAds.fetchInterstitialDelay : CorvantisAds.fetchRewardDelay;
            bool Fetched() => interstitial ? CorvantisAds.interstitialFetched : CorvantisAds.rewardedFetched;
            int Fetches() => f.Bridge.Names.Count(n => n == fetchEvent);
            f.Start();
            Assert.True(f.RunUntil(() => Fetches() == 8, gameSeconds: 300, frameSeconds: 0.1f, waitForRequests: false));
            Assert.Equal(35f, Delay());

            // The next load fills; the ad is shown and closed, which starts a new load loop.
            settings.AdFillRate = 1;
            Assert.True(f.RunUntil(Fetched, gameSeconds: 60, frameSeconds: 0.1f, waitForRequests: false));
            if (interstitial) Assert.True(Corvantis.ShowInterstitial("int_placememt", null, true));
            else Corvantis.ShowRewarded("AD_REWARDED_RECLAIM_LOOT", _ => { });
            f.Frames(2);
            network.Close(shown!, true);
            var closedAt = Time.realtimeSinceStartup;
            var before = Fetches();

            Assert.True(f.RunUntil(() => Fetches() > before, gameSeconds: 60, frameSeconds: 0.1f, waitForRequests: false));
            Assert.Equal(35f, Delay());
            Assert.InRange(Time.realtimeSinceStartup - closedAt, 34.9f, 35.3f);
        }
    }
}
