/*
 * Takes the publishing layer through its life in a PublishingFixture: events before and after the
 * start, pings, sessions, ads and the consent popup. Each test prepares settings and static hooks
 * first, calls Start, then runs frames until CorvantisManager.initialized is true, because much of
 * what is checked depends on that moment. Results are read from the events and session count on
 * the fixture's bridge, from its store and from its log lines. Frames stand for time here, twenty
 * of them to a second.
 */
using CorvantisSpace;
using CorvantisSpace.Desktop;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// The layer keeps its state in statics, and xUnit does not run the tests of one collection in
/// parallel, so these classes cannot disturb one another's state.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class LayerLifecycleTests
{
    /// <summary>
    /// Gives back a fixture whose layer is already up, with the document as its built-in settings.
    /// The document has to be in place before Start, and the caller owns the fixture and must
    /// dispose of it.
    /// </summary>
    private static PublishingFixture Started(string document = "{}")
    {
        var f = new PublishingFixture();
        f.BuiltIn = document;
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        return f;
    }

    [Fact]
    public void Events_before_the_start_are_dropped_unless_queued()
    {
        using var f = new PublishingFixture();
        // SendEvent does not wait for the layer, so this event is lost, while SendEventAfterInit
        // holds the next one back and sends it once.
        Corvantis.SendEvent("early", "");
        CorvantisManager.SendEventAfterInit("queued", "q");
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        f.Frames(3);
        Assert.DoesNotContain("early", f.Bridge.Names);
        Assert.Single(f.Bridge.Names, n => n == "queued");
    }

    /// <summary>
    /// With the layer up, three calls make one event. With the layer down, the first two calls are
    /// dropped and the third, made after the start, sends nothing either.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_game_start_is_sent_once_a_run_and_dropped_like_any_event_before_the_layer_is_up(bool layerUp)
    {
        using var f = new PublishingFixture();
        f.Start();
        if (layerUp) Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        Assert.Equal(layerUp, CorvantisManager.initialized);
        Corvantis.LogGameLoadTime();
        Corvantis.LogGameLoadTime();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        // In the case that began with the layer down, this call comes when events are taken, yet
        // none goes out: the dropped calls have already used up the run's one game start.
        Corvantis.LogGameLoadTime();
        f.Frames(3);
        var sent = f.Bridge.Events.Where(e => e.Name == "game_start").ToList();
        if (!layerUp)
        {
            Assert.Empty(sent);
            return;
        }
        var (_, envelope, _) = Assert.Single(sent);
        // The context is itself JSON text inside the envelope, so its exact spacing and its quoted
        // numbers are part of what is checked.
        Assert.Matches("^\\{\"load_time\": \"\\d+\",\"session_nr\": \"1\"\\}$", (string?)envelope["context"]);
    }

    [Fact]
    public void Level_reports_are_taken_only_once_the_layer_is_up()
    {
        using var f = new PublishingFixture();
        var analytics = new Code.Gameplay.Analytics.Services.AnalyticsService();
        f.Start();
        // A refused report is not kept for later: level 1 is tried again below, and just one
        // level_start reaches the bridge.
        Assert.False(analytics.LevelStart(1));
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        Assert.True(analytics.LevelStart(1));
        Assert.True(analytics.LevelComplete(1));
        Assert.Equal(["level_start", "level_complete"], f.Bridge.Names.Where(n => n.StartsWith("level_")));
    }

    [Fact]
    public void Events_waiting_for_the_start_are_bounded()
    {
        using var f = new PublishingFixture();
        // Goes 50 past the limit. The surplus is dropped, and the log gets one line for all of it
        // rather than 50.
        for (var i = 0; i < CorvantisManager.MaxEventsWaitingForInit + 50; i++)
            CorvantisManager.SendEventAfterInit("queued", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        f.Frames(3);
        Assert.Equal(CorvantisManager.MaxEventsWaitingForInit, f.Bridge.Names.Count(n => n == "queued"));
        Assert.Single(f.LogLines, l => l.Contains("events wait for the publishing layer's start"));
        // once they have gone out, the queue takes events again
        CorvantisManager.SendEventAfterInit("later", "");
        f.Frames(2);
        Assert.Contains("later", f.Bridge.Names);
    }

    /// <summary>
    /// The custom switch stops SendEvent but leaves level reports and pings alone; the other switch
    /// stops all three. An empty "internals" object changes nothing.
    /// </summary>
    [Theory]
    [InlineData("""{"internals":{"events_disable_custom":true}}""", false, true)]
    [InlineData("""{"internals":{"events_disable_all":true}}""", false, false)]
    [InlineData("""{"internals":{}}""", true, true)]
    public void Remote_switches_silence_the_game_s_own_events_or_all_of_them(string document, bool custom, bool level)
    {
        using var f = Started(document);
        // Forgets what the start itself sent, so whatever is found below was sent under the switch
        // being tested.
        f.Bridge.Events.Clear();
        Corvantis.SendEvent("custom_event", "x");
        Corvantis.LevelStart(2, "");
        // Runs 25 seconds, enough for the twenty-second ping to come due; a shorter run would make
        // its absence prove nothing.
        f.Frames(25 * 20);
        Assert.Equal(custom, f.Bridge.Names.Contains("custom_event"));
        Assert.Equal(level, f.Bridge.Names.Contains("level_start"));
        Assert.Equal(level, f.Bridge.Names.Contains("ping"));
    }

    [Fact]
    public void Pings_come_every_twenty_seconds_and_at_once_when_a_level_starts()
    {
        using var f = Started();
        f.Bridge.Events.Clear();
        // Runs 21 seconds: past the first ping at about 20 and well short of a second one.
        f.Frames(20 * 21);
        var first = Assert.Single(f.Bridge.Events, e => e.Name == "ping");
        // A ping carries its frame rate readings as a comma-separated list, 19 of them for the
        // first twenty seconds.
        Assert.Equal(19, first.Fps.Split(',').Length);
        Assert.Equal(0, (int)first.Envelope["level"]!);

        f.Frames(20 * 5);
        Corvantis.LevelStart(3, "");
        f.Frames(20 * 2);
        var pings = f.Bridge.Events.Where(e => e.Name == "ping").ToList();
        Assert.Equal(2, pings.Count);
        // The level starts at about second 26 and the last ping went out at about second 20, so
        // some six readings have gathered. The range leaves room for one more or less.
        Assert.InRange(pings[1].Fps.Split(',').Length, 5, 7);
        // The run lasted 21 + 5 + 2 = 28 seconds; one second is left as slack.
        Assert.True(f.Store.GetInt(CorvantisKeys.PlayTime) >= 27);
    }

    /// <summary>
    /// At 119 seconds the old session goes on, at 121 a second one begins. With blockFraudEvents
    /// set the session is still counted, but no app_start is sent.
    /// </summary>
    [Theory]
    [InlineData(119, false, 1)]
    [InlineData(121, false, 2)]
    [InlineData(300, true, 2)]
    public void Coming_back_after_two_minutes_starts_a_new_session(int secondsAway, bool flagged, int sessions)
    {
        using var f = Started();
        CorvantisManager.blockFraudEvents = flagged;
        f.Bridge.Events.Clear();
        f.Loop.SetApplicationFocus(false);
        // Moves the pause into the past instead of waiting. It must stand between losing and
        // regaining focus, since the return measures the time away from this value.
        CorvantisManager.timePause = CorvantisManager.CurrentTimestampInSeconds - secondsAway;
        f.Loop.SetApplicationFocus(true);
        Assert.Equal(sessions, f.Bridge.Sessions);
        Assert.Equal(sessions == 2 && !flagged, f.Bridge.Names.Contains("app_start"));
    }

    [Fact]
    public void No_ads_mode_refuses_interstitials_at_once_but_leaves_rewarded_ads()
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.2f };
        using var f = new PublishingFixture(settings);
        CorvantisHost.AdSdk = new LocalAdNetwork(settings, new Random(1));
        f.BuiltIn = """{"ad_config":{"after_start":0},"ad_internals":{"interstitial_id":"i","rewarded_id":"r"}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisAds.interstitialFetched && CorvantisAds.rewardedFetched));
        Assert.True(Corvantis.InterstitialAvailable("int_placememt"));

        Corvantis.NoAds();
        var closed = 0;
        // A refused interstitial still runs its close callback, once and before the call returns,
        // so game code that waits for the ad to close can go on.
        Assert.False(Corvantis.ShowInterstitial("int_placememt", () => closed++, false));
        Assert.Equal(1, closed);
        Assert.False(Corvantis.InterstitialAvailable("int_placememt"));
        Assert.True(Corvantis.RewardedAvailable("AD_REWARDED_RECLAIM_LOOT"));
        Assert.Equal(1, f.Store.GetInt(CorvantisKeys.NoAds));
    }

    /// <summary>
    /// The status is compared by exact case: "On" does not count as "on" and switches the placement
    /// off.
    /// </summary>
    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    [InlineData("On", false)]
    public void A_placement_the_remote_list_switches_off_shows_no_ads(string status, bool allowed)
    {
        var settings = new PublishingSettings { AdLoadSeconds = 0.2f };
        using var f = new PublishingFixture(settings);
        CorvantisHost.AdSdk = new LocalAdNetwork(settings, new Random(1));
        f.BuiltIn = $$"""{"ad_config":{"after_start":0},"ad_internals":{"interstitial_id":"i","rewarded_id":"r"},"ads_placements":[{"placement":"int_placememt","status":"{{status}}"},{"placement":"AD_REWARDED_RECLAIM_LOOT","status":"{{status}}"}]}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisAds.interstitialFetched && CorvantisAds.rewardedFetched));
        Assert.Equal(allowed, Corvantis.InterstitialAvailable("int_placememt"));
        Assert.Equal(allowed, Corvantis.RewardedAvailable("AD_REWARDED_RECLAIM_LOOT"));
        // This placement is not in the list, and so stays available even in the cases that switch
        // the listed ones off.
        Assert.True(Corvantis.RewardedAvailable("AD_REWARDED_SKIP_BUILD_TIMER"));
    }

    /// <summary>
    /// The release windows need both links localized; with one or none the test windows appear.
    /// Consent already given picks the variant with a close button, otherwise the one with an
    /// accept button.
    /// </summary>
    [Theory]
    [InlineData(2, false, "releaseWindowWithAccept")]
    [InlineData(2, true, "releaseWindowWithClose")]
    [InlineData(1, false, "testWindowWithAccept")]
    [InlineData(0, true, "testWindowWithClose")]
    public void The_consent_popup_picks_its_variant_and_accepting_stores_the_consent(int localizedLinks, bool consented, string shown)
    {
        using var f = new PublishingFixture();
        // Take keeps the first entries: with 1, only the terms of use link has a text and the
        // privacy policy link has none.
        CorvantisLocalization.Setup([.. new[] { "gdpr_term_of_use_link", "gdpr_privacy_policy_link" }.Take(localizedLinks)
            .Select(k => new LocalizationData { code = k, en = "https://corvantis.example/" + k })]);
        GdprManager.gdprConsent = consented;
        var root = new Marrowby.Platform.Engine.SceneObject("GdprPopup");
        var popup = root.AddComponent<GdprPopup>();
        var variants = new Dictionary<string, Marrowby.Platform.Engine.SceneObject>();
        foreach (var name in new[] { "releaseWindowWithAccept", "releaseWindowWithClose", "testWindowWithAccept", "testWindowWithClose" })
        {
            var child = new Marrowby.Platform.Engine.SceneObject(name);
            child.Transform.SetParent(root.Transform);
            // All variants start hidden, so the one found active afterwards is the popup's own
            // choice.
            child.SetActive(false);
            variants[name] = child;
        }
        popup.releaseWindowWithAccept = variants["releaseWindowWithAccept"];
        popup.releaseWindowWithClose = variants["releaseWindowWithClose"];
        popup.testWindowWithAccept = variants["testWindowWithAccept"];
        popup.testWindowWithClose = variants["testWindowWithClose"];
        GdprPopup.CreateFromTemplate = () => root;
        try
        {
            Corvantis.ShowGDPRPopup();
            Assert.Equal([shown], variants.Where(v => v.Value.activeSelf).Select(v => v.Key));

            var opened = new List<string>();
            CorvantisHost.OpenUrl = opened.Add;
            popup.OpenURL("gdpr_privacy_policy_link");
            popup.OpenURL("javascript:alert(1)");
            // One of the two calls may reach OpenUrl in every case, including those where the
            // privacy policy link has no localized text.
            Assert.Single(opened);

            GdprPopup.instance!.ClickAccept();
            Assert.True(GdprManager.gdprConsent);
            Assert.Equal(1, f.Store.GetInt(CorvantisKeys.GdprConsent));
        }
        finally
        {
            // These hooks are static and outlive the test, so they are put back even when an
            // assertion fails.
            GdprPopup.CreateFromTemplate = () => null;
            CorvantisHost.OpenUrl = _ => { };
        }
    }
}
