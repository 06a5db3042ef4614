/*
 * Drives the publishing layer through a PublishingFixture with a local ad network plugged in, and
 * reads the outcome from the bridge's recorded events, the store and the static fields of
 * CorvantisAds. Started returns a running layer with both ad kinds loaded; tests that need other
 * settings wire the same pieces themselves, with the network and the built-in document set before
 * Start. A show goes in steps: ShowRequested hands over the ad, frames pass, and the test closes
 * it through the network. As that state is static, the class belongs to a named xUnit collection,
 * whose tests do not run in parallel with each other.
 */
using CorvantisSpace;
using CorvantisSpace.Desktop;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Publishing;

[Collection("Publishing layer statics")]
public sealed class AdsAndEventsTests
{
    /// <summary>
    /// Compared as a sequence, so the order counts as well as the names: a new envelope key has to
    /// be added here at its exact position.
    /// </summary>
    private static readonly string[] EnvelopeKeys =
    [
        "level", "stage", "context", "app_ver", "device", "device_id", "device_idfa", "device_os", "source", "campaign",
        "creative", "tracker", "external_device_id", "source_app_id", "placement", "ad_network", "network_placement_id",
        "init_app_ver", "init_ts", "bundle_id", "sdk_version", "play_time", "revenue", "install_store", "batch_mode",
    ];

    /// <summary>
    /// The caller owns the returned fixture and has to dispose it. A custom document must name both
    /// an interstitial and a rewarded unit, and custom settings must let loads fill, or the wait at
    /// the end fails.
    /// </summary>
    internal static (PublishingFixture, LocalAdNetwork) Started(PublishingSettings? settings = null, string? document = null)
    {
        settings ??= new PublishingSettings { AdLoadSeconds = 0.5f, AdCountdownSeconds = 5 };
        var f = new PublishingFixture(settings);
        // The fixed seed makes the network's random draws repeat from run to run, and its clock is
        // the engine's own time.
        var network = new LocalAdNetwork(settings, new Random(1), () => Time.realtimeSinceStartup);
        CorvantisHost.AdSdk = network;
        f.BuiltIn = document ?? """{"ad_internals":{"interstitial_id":"int-unit","rewarded_id":"rew-unit"},"ad_config":{"after_start":30,"between_interstitial":35,"after_rewarded":45}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized && CorvantisAds.interstitialFetched && CorvantisAds.rewardedFetched));
        return (f, network);
    }

    /// <summary>
    /// Each row holds the event name, the call that sends it, the exact context text and the
    /// expected level, 0 where the call passes none. The soft_income and promo_show rows put quotes
    /// into their values: the expected text has them escaped, so a value cannot close its string
    /// and add a key of its own.
    /// </summary>
    public static TheoryData<string, Action, string, int> Events => new()
    {
        { "level_start", () => Corvantis.LevelStart(5, "forest"), "{\"level_name\":\"forest\"}", 5 },
        { "level_complete", () => Corvantis.LevelComplete(3, "{\"x\":1}"), "{\"x\":1}", 3 },
        { "soft_income", () => Corvantis.SoftIncome(4, 10, "shop\",\"evil\":\"1"), "{\"amount\":4,\"total\":10,\"place\":\"shop\\\",\\\"evil\\\":\\\"1\"}", 0 },
        { "progression_start", () => Corvantis.ProgressionStart("w", "s", 2), "{\"world\":\"w\",\"stage\":\"s\",\"seq\":2}", 0 },
        { "promo_show", () => Corvantis.SendEventPromoShow("Other\"App", "p"), "{\"promo_target_app_name\":\"Other\\\"App\"}", 0 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_event_travels_in_the_25_key_envelope_with_its_context_built_by_the_serializer(string name, Action send, string context, int level)
    {
        var (f, _) = Started();
        using (f)
        {
            // Drops the events sent during start-up, so that Assert.Single sees just the one sent
            // below.
            f.Bridge.Events.Clear();
            send();
            var (eventName, envelope, _) = Assert.Single(f.Bridge.Events);
            Assert.Equal(name, eventName);
            Assert.Equal(EnvelopeKeys, envelope.Properties().Select(p => p.Name));
            Assert.Equal(context, (string?)envelope["context"]);
            Assert.Equal(level, (int)envelope["level"]!);
            Assert.Equal("device-7f3a9c", (string?)envelope["device_id"]);
            Assert.Equal("09062026", (string?)envelope["sdk_version"]);
        }
    }

    [Fact]
    public void Interstitials_keep_their_pace_over_a_scripted_session()
    {
        var (f, network) = Started();
        using (f)
        {
            LocalAdShow? shown = null;
            network.ShowRequested += s => shown = s;
            var closed = 0;
            // Still inside the 30 s of after_start: nothing may show, although an ad is loaded.
            // The close callback runs all the same, so a game waiting for it goes on.
            Assert.False(Corvantis.InterstitialAvailable("int_placememt"));
            Assert.False(Corvantis.ShowInterstitial("int_placememt", () => closed++, false));
            Assert.Equal(1, closed);

            // The result is not asserted, but a timeout at 40 s would fall outside the range
            // checked next. The 0.2 s of slack covers the frame steps.
            f.RunUntil(() => CorvantisAds.CheckingInterstitalTimeIntervals(), gameSeconds: 40);
            Assert.InRange(Time.unscaledTime - CorvantisAds.gameStartTime, 30f, 30.2f);
            Assert.True(Corvantis.ShowInterstitial("int_placememt", () => closed++, false));
            f.Frames(2);
            Assert.NotNull(shown);
            // Still 1 from the refused show: the callback must not run while the ad is on screen.
            Assert.Equal(1, closed);
            network.Close(shown!, true);
            Assert.Equal(2, closed);
            Assert.False(CorvantisAds.interstitialShowing);

            // The next ad is loaded first, so the refusal that follows is due to the 35 s interval
            // and not to a missing ad.
            f.RunUntil(() => CorvantisAds.interstitialFetched, gameSeconds: 5);
            Assert.False(Corvantis.InterstitialAvailable("int_placememt"));
            var closedAt = CorvantisAds.timeSinceLastInterstitial;
            f.RunUntil(() => Corvantis.InterstitialAvailable("int_placememt"), gameSeconds: 40);
            Assert.InRange(Time.unscaledTime - closedAt, 35f, 35.2f);
            Assert.Contains("int_start", f.Bridge.Names);
            Assert.Contains("int_closed", f.Bridge.Names);
            var paid = f.Bridge.Events.First(e => e.Name == "int_paid");
            Assert.Equal("int_placememt", (string?)paid.Envelope["placement"]);
            // The local network pays 0.0123 dollars an impression: times 100, then times 1000.
            Assert.Equal("1230", (string?)Newtonsoft.Json.Linq.JObject.Parse((string)paid.Envelope["context"]!)["revenue_cpm"]);
            // "int_placememt" names neither kind, so no watched-ads counter moves.
            Assert.Equal(0, f.Store.GetInt(CorvantisKeys.WatchedInterstitialCounter));
        }
    }

    [Theory]
    [InlineData("AD_REWARDED_RECLAIM_LOOT", CorvantisKeys.WatchedRewardedCounter)]
    [InlineData("home_Interstitial_2", CorvantisKeys.WatchedInterstitialCounter)]
    [InlineData("int_placememt", null)]
    [InlineData("", null)]
    public void A_paid_impression_counts_by_the_kind_its_placement_names(string placement, string? counter)
    {
        using var f = new PublishingFixture();
        Assert.Equal(counter != null, CorvantisAds.CountWatchedAds(placement));
        // Counting twice shows that the counter adds up: the matching key must end at 2 and the
        // other one at 0.
        Assert.Equal(counter != null, CorvantisAds.CountWatchedAds(placement));
        foreach (var key in new[] { CorvantisKeys.WatchedRewardedCounter, CorvantisKeys.WatchedInterstitialCounter })
            Assert.Equal(key == counter ? 2 : 0, f.Store.GetInt(key));
        if (counter != null) Assert.Equal(2, CorvantisAds.watchedAdsCounter);
    }

    /// <summary>
    /// The controller starts 5 s into the run; a rewarded close ends the wait after start when the time since the
    /// application started plus after_rewarded (20) passes after_start (30).
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(9, false)]
    public void A_rewarded_close_ends_the_wait_after_start_by_the_time_since_the_application_started(float closeAt, bool ended)
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.5f };
        var f = new PublishingFixture(settings);
        using (f)
        {
            var network = new LocalAdNetwork(settings, new Random(1), () => Time.realtimeSinceStartup);
            CorvantisHost.AdSdk = network;
            LocalAdShow? shown = null;
            network.ShowRequested += s => shown = s;
            f.BuiltIn = """{"ad_internals":{"interstitial_id":"int-unit","rewarded_id":"rew-unit"},"ad_config":{"after_start":30,"between_interstitial":35,"after_rewarded":20}}""";
            // Lets the application clock run ahead of the controller, so that the time since the
            // application started and the time since the controller started differ.
            f.Frames(100);
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisManager.initialized && CorvantisAds.rewardedFetched, waitForRequests: false));
            Assert.True(CorvantisAds.gameStartTime >= 5f);
            Corvantis.ShowRewarded("AD_REWARDED_RECLAIM_LOOT", _ => { });
            f.Frames(1);
            Assert.True(f.RunUntil(() => Time.unscaledTime >= closeAt, waitForRequests: false));
            network.Close(shown!, true);
            // Closing at 12 gives 12 + 20 = 32, past 30, so the wait ends; at 9 it gives 29 and
            // the wait stays. Counted from the controller's start at 5 s, the first case would
            // give only 7 + 20 = 27, so this row tells the two clocks apart.
            Assert.Equal(ended, CorvantisAds._skipStartInterstitialAds);
        }
    }

    [Theory]
    [InlineData("completes", true)]
    [InlineData("closed-early", false)]
    [InlineData("fails", false)]
    [InlineData("no-fill", false)]
    public void A_rewarded_ad_pays_only_when_watched_to_the_end(string outcome, bool rewarded)
    {
        // The outcome name sets up the network. "completes" and "closed-early" share the same
        // settings and differ only in the flag passed to Close.
        var settings = new PublishingSettings { AdLoadSeconds = 0.5f, AdShowFails = outcome == "fails", AdFillRate = outcome == "no-fill" ? 0 : 1 };
        var f = new PublishingFixture(settings);
        using (f)
        {
            var network = new LocalAdNetwork(settings, new Random(1));
            CorvantisHost.AdSdk = network;
            f.BuiltIn = """{"ad_internals":{"rewarded_id":"rew-unit"}}""";
            LocalAdShow? shown = null;
            network.ShowRequested += s => shown = s;
            f.Start();
            // With a fill rate of 0 the fetched flag cannot be waited for, so initialization alone
            // ends the wait in that case.
            f.RunUntil(() => CorvantisManager.initialized && (CorvantisAds.rewardedFetched || outcome == "no-fill"), gameSeconds: 10);
            f.Frames(20);
            var results = new List<bool>();
            Corvantis.ShowRewarded("AD_REWARDED_RECLAIM_LOOT", results.Add);
            f.Frames(2);
            // When no ad was handed over there is nothing to close, and the answer has to come
            // from the show call itself.
            if (shown != null) network.Close(shown, outcome == "completes");
            f.Frames(2);
            // Comparing whole lists demands exactly one answer: a missing callback fails here, and
            // so does a second one.
            Assert.Equal([rewarded], results);
            Assert.False(CorvantisAds.rewardedShowing);
        }
    }

    [Theory]
    [InlineData(1.0, "amazon_int_loaded", "amazon_ad_response")]
    [InlineData(0.0, "amazon_int_error", "amazon_ad_error")]
    public void With_a_second_network_every_interstitial_load_follows_its_bid(double bidFill, string bidEvent, string extra)
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.5f };
        var f = new PublishingFixture(settings);
        using (f)
        {
            var network = new LocalAdNetwork(settings, new Random(1));
            // A fill of 1 makes the bid arrive and 0 makes it fail. The interstitial has to load
            // either way, with the bid's response or its error attached as an extra parameter.
            var bidder = new LocalBidNetwork(bidFill, new Random(1));
            CorvantisHost.AdSdk = network;
            CorvantisHost.BidSdk = bidder;
            f.BuiltIn = """{"ad_internals":{"interstitial_id":"int-unit","rewarded_id":"rew-unit","amazon_app_id":"app-1","amazon_interstital_id":"slot-i"}}""";
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisAds.interstitialFetched && CorvantisAds.rewardedFetched, gameSeconds: 10));
            Assert.Equal("app-1", bidder.AppId);
            Assert.Contains("amazon_init", f.Bridge.Names);
            Assert.Contains(bidEvent, f.Bridge.Names);
            Assert.Contains(network.ExtraParameters, p => p.Format == AdFormat.Interstitial && p.Name == extra);
            // no rewarded slot: rewarded ads load straight from the mediation network
            Assert.DoesNotContain(network.ExtraParameters, p => p.Format == AdFormat.Rewarded);
        }
    }

    [Fact]
    public void Analytics_files_rotate_and_never_hold_more_than_their_limit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "mrwby-sink-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            var sink = new AnalyticsSink(dir, 2048, 8192);
            // The 400 payloads alone come to 10,690 characters, more than the 10,240 bytes allowed
            // below, so old records have to be dropped.
            for (var i = 0; i < 400; i++)
                sink.Write("ping", "{\"level\":" + i + ",\"context\":\"x\"}", "[60]", i);
            var files = Directory.GetFiles(Path.Combine(dir, "Analytics"));
            // The allowance is the total limit plus the size of one file.
            Assert.True(files.Sum(p => new FileInfo(p).Length) <= 8192 + 2048);
            // Each line must parse by itself, which shows that rotation splits no record between
            // two files.
            foreach (var line in files.SelectMany(File.ReadAllLines))
                Assert.Equal("ping", (string?)Newtonsoft.Json.Linq.JObject.Parse(line)["event"]);
            // Room is made at the old end: the newest record must be in the current file.
            Assert.Contains(File.ReadAllLines(sink.CurrentPath), l => l.Contains("\"level\":399"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("https://store.example/app", true)]
    [InlineData("http://store.example/app", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    public void Only_https_addresses_are_opened(string address, bool opened)
    {
        using var f = new PublishingFixture();
        var seen = new List<string>();
        CorvantisHost.OpenUrl = seen.Add;
        // The return value and the opener have to agree: a refused address returns false and never
        // reaches the opener.
        Assert.Equal(opened, Corvantis.OpenSafeUrl(address));
        Assert.Equal(opened ? 1 : 0, seen.Count);
        // The host's opener is static and outlives this test, so the recorder is replaced by one
        // that does nothing.
        CorvantisHost.OpenUrl = _ => { };
    }

    [Fact]
    public void Log_lines_of_the_layer_carry_no_paths_or_values()
    {
        // The sample holds a user name in a path, a long number and a token in a query. Only their
        // absence is checked, so the wording that remains is free to change.
        var text = CorvantisDebug.Scrub("Could not open '/home/anna/.local/share/Marrowby/preferences.json' for user 123456789 at https://x.example/a?token=s3cret");
        Assert.DoesNotContain("anna", text);
        Assert.DoesNotContain("123456789", text);
        Assert.DoesNotContain("s3cret", text);
    }

    /// <summary>Message and stack lengths against the 9,000 characters the record may hold with its scene name.</summary>
    [Theory]
    [InlineData(40, 200, 40, 200)]
    [InlineData(100, 9000, 100, -1)]
    [InlineData(9500, 30, -1, 0)]
    public void A_forwarded_exception_carries_its_message_and_stack_as_they_are_cut_only_to_fit(int messageLength, int stackLength, int keptMessage, int keptStack)
    {
        var (f, _) = Started();
        using (f)
        {
            var scene = SceneManager.ActiveScene.Name ?? "";
            // Starts with a path and a long number, which are expected back unchanged: unlike log
            // lines, the record is not scrubbed. The filler guarantees enough characters for the
            // cut to the wanted length.
            var message = ("Could not open '/home/anna/prefs.json' for user 123456789 " + new string('m', messageLength))[..messageLength];
            var stack = ("  at Code.Gameplay.Loot.LootDropSystem.Execute() in /home/anna/src/LootDropSystem.cs:line 42\n" + new string('s', stackLength))[..stackLength];
            // The scene name is charged against the 9,000 first, then the message, and the stack
            // gets what is left.
            var room = 9000 - scene.Length;
            // A kept length of -1 stands for whatever room remains. With an empty scene name, a
            // message of 100 and a stack of 9,000 leave 8,900 for the stack, while a message of
            // 9,500 is cut to 9,000 and leaves it nothing.
            var expectedMessage = message[..(keptMessage >= 0 ? keptMessage : room)];
            var expectedStack = keptStack == 0 ? "" : stack[..(keptStack > 0 ? keptStack : room - messageLength)];
            f.Bridge.Events.Clear();
            Corvantis.LogException(message, stack);
            // Picked by name, so other events sent in the meantime do not disturb the check, but a
            // second exception record would.
            var (_, envelope, _) = Assert.Single(f.Bridge.Events, e => e.Name == "engine_exception");
            var record = Newtonsoft.Json.Linq.JObject.Parse((string)envelope["context"]!);
            Assert.Equal(expectedMessage, (string?)record["exception"]);
            Assert.Equal(expectedStack, (string?)record["stackTrace"]);
        }
    }
}
