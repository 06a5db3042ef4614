/*
 * Checks the rules that the publishing layer applies to its data: filling and clamping the config,
 * ad timing tiers, the fraud flag, offline and server time, exception forwarding, localized texts
 * and the move of older settings. Some tests prepare the fixture, call Start and run frames until
 * the layer is initialized; others skip Start and call one static method directly. Results are
 * read from static members, the fixture's store, its log lines and the events its bridge received.
 * Clock-dependent tests advance time through the fixture, so the order of frames, clock steps and
 * calls is part of what they check.
 */
using CorvantisSpace;
using Marrowby.Platform.Engine;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// The same collection name as the other publishing tests: xUnit runs classes of one collection one
/// after another, which keeps their writes to shared static members apart.
/// </summary>
[Collection("Publishing layer statics")]
public sealed class RemoteRulesTests
{
    /// <summary>
    /// Names match without regard to case. A value that can't be read ("lots") leaves that field at
    /// its default of 10 while the next one is still taken. A null section changes nothing, and a
    /// field beside the section instead of inside it is ignored. Out-of-range numbers are clamped:
    /// -50 becomes 0 and 99999999 becomes 10000.
    /// </summary>
    [Theory]
    [InlineData("""{"game_config":{"CashFromBed":42}}""", 42, 10)]
    [InlineData("""{"game_config":{"cashfrombed":42}}""", 42, 10)]
    [InlineData("""{"game_config":{"CashFromBed":"lots","CashFromReception":7}}""", 10, 7)]
    [InlineData("""{"game_config":null,"CashFromReception":7}""", 10, 10)]
    [InlineData("""{"game_config":{"CashFromBed":-50,"CashFromReception":99999999}}""", 0, 10000)]
    public void The_game_section_fills_the_one_config_object_in_place(string document, int bed, int reception)
    {
        using var f = new PublishingFixture();
        f.BuiltIn = document;
        // Taken before Start, so Assert.Same proves that the document was written into the
        // existing object and that references held elsewhere stay valid.
        var before = f.Config;
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        Assert.Same(before, CorvantisManager.remoteConfig);
        Assert.Equal(bed, f.Config.CashFromBed);
        Assert.Equal(reception, f.Config.CashFromReception);
    }

    /// <summary>
    /// Norway is listed in two tiers and the first one wins, giving 10 and not 99. Countries match
    /// without regard to case. A campaign matches when its name contains the tier's text, so
    /// "Summer_PROMO_x" hits "promo" and gives 5. With no match, 30 and "default" remain.
    /// </summary>
    [Theory]
    // country tiers first, then campaign tiers; the campaign's values win
    [InlineData("Norway", "", 10, "nordic", false)]
    [InlineData("NORWAY", "", 10, "nordic", false)]
    [InlineData("Spain", "", 30, "default", false)]
    [InlineData("Norway", "Summer_PROMO_x", 5, "promo", true)]
    [InlineData("Spain", "anything", 30, "default", false)]
    public void Timing_tiers_apply_by_country_and_campaign(string country, string campaign, int afterStart, string status, bool disabled)
    {
        using var f = new PublishingFixture();
        var tiers = new AdsAdditionalSettings
        {
            countries = [new CountryTier { id = "nordic", countries = ["norway", "Sweden"], after_start = 10 }, new CountryTier { id = "late", countries = ["Norway"], after_start = 99 }],
            campaigns = [new CampaignTier { id = "promo", campaigns = ["promo"], after_start = 5, disable_interstitial = true }],
        };
        CorvantisRemoteConfig.UpdateCountryTimeSettings(tiers, country);
        CorvantisRemoteConfig.UpdateCampaignTimeSettings(tiers, campaign);
        Assert.Equal(afterStart, CorvantisRemoteConfig.adsConfig.after_start);
        Assert.Equal(status, CorvantisRemoteConfig.statusOfAdsTimeConfig);
        Assert.Equal(disabled, CorvantisRemoteConfig.adsConfig.disable_interstitial);
        // No tier here sets this field, so it keeps its 35: a tier overrides only what it names.
        Assert.Equal(35, CorvantisRemoteConfig.adsConfig.between_interstitial);
    }

    [Theory]
    [InlineData("Spain")]
    [InlineData("Norway")]
    public void The_document_s_own_ad_timings_are_clamped_whether_or_not_a_tier_applies(string country)
    {
        using var f = new PublishingFixture();
        // The country is read from the store during start-up, so it has to be there before Start.
        f.Store.SetString(CorvantisKeys.Country, country);
        // The tier sets only after_rewarded. In Norway its 50 replaces the document's -1, in Spain
        // the -1 is clamped to 0, and the remaining timings must come out the same in both.
        f.BuiltIn = """
            {"ad_config":{"after_start":-5,"between_interstitial":999999999,"after_rewarded":-1,"after_first_start":100000,
              "between_interstitial_array":[-3,10,90000],
              "additional_time_settings":{"countries":[{"id":"nordic","countries":["Norway"],"after_rewarded":50}]}}}
            """;
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));

        var ads = CorvantisRemoteConfig.adsConfig;
        Assert.Equal(country == "Norway" ? "nordic" : "default", CorvantisRemoteConfig.statusOfAdsTimeConfig);
        Assert.Equal(0, ads.after_start);
        Assert.Equal(86_400, ads.between_interstitial);
        Assert.Equal(country == "Norway" ? 50 : 0, ads.after_rewarded);
        Assert.Equal(86_400, ads.after_first_start);
        // Array entries are clamped one by one, so length and order stay: -3 becomes 0, 10 is kept
        // and 90000 becomes 86400.
        Assert.Equal([0, 10, 86_400], ads.between_interstitial_array!);
    }

    [Fact]
    public void Level_end_tokens_keep_only_well_formed_pairs()
    {
        using var f = new PublishingFixture();
        // A pair is a whole number, one colon and a token. The blank before 5 is tolerated, "x"
        // isn't a number, "1:2:3" has a part too many, and "7:" is kept with an empty token.
        CorvantisRemoteConfig.gameSettings.adjust_level_end_tokens = ["3:abc", " 5:def", "x:ghi", "1:2:3", "7:"];
        CorvantisRemoteConfig.ParseAdjustLevelEndTokens();
        Assert.Equal([new AdjustLevelEndTokens(3, "abc"), new AdjustLevelEndTokens(5, "def"), new AdjustLevelEndTokens(7, "")],
            CorvantisRemoteConfig.parsedEndTokens);
    }

    /// <summary>
    /// "all" flags any country unless the installer is com.android.vending; an empty installer
    /// counts as unofficial. Country rules, unlike the ad tiers, match case exactly, so "norway"
    /// doesn't hit Norway. "none" switches the rule off even when "all" is listed too.
    /// </summary>
    [Theory]
    [InlineData(new[] { "all" }, "sideload", "Norway", true)]
    [InlineData(new[] { "all" }, "com.android.vending", "Norway", false)]
    [InlineData(new[] { "Norway" }, "", "Norway", true)]
    [InlineData(new[] { "norway" }, "", "Norway", false)]
    [InlineData(new[] { "none", "all" }, "", "Norway", false)]
    public void The_fraud_rule_flags_unofficial_installs_where_listed(string[] rules, string installer, string country, bool flagged)
    {
        using var f = new PublishingFixture();
        f.Store.SetInt(CorvantisKeys.SendFraudAppStart, 1);
        CorvantisRemoteConfig.gameInternalSettings.block_fraud_events = [.. rules];
        CorvantisRemoteConfig.CheckFraudInstallation(country, installer);
        Assert.Equal(flagged, CorvantisManager.blockFraudEvents);
        Assert.Equal(flagged ? 1 : 0, f.Store.GetInt(CorvantisKeys.Fraud));
        // Only a list containing "none" removes this key; an install that just isn't flagged keeps
        // it.
        Assert.Equal(!rules.Contains("none"), f.Store.HasKey(CorvantisKeys.SendFraudAppStart));
    }

    [Fact]
    public void A_flagged_install_sends_one_marked_app_start_and_one_app_store_then_nothing()
    {
        using var f = new PublishingFixture();
        f.Store.SetInt(CorvantisKeys.Fraud, 1);
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        // Thirty more frames and a level start give further events the chance to be sent, so the
        // exact list below shows that they are held back.
        f.Frames(30);
        Corvantis.LevelStart(1, "");
        Assert.Equal(["app_start", "app_store"], f.Bridge.Names);
        Assert.EndsWith("; Fraud: All events blocked!", (string?)f.Bridge.Events[0].Envelope["context"]);
    }

    /// <summary>
    /// The limit itself is allowed: 10000 characters pass unchanged. One more is cut to 10000 and
    /// gets the 41-character marker, 10041 in all, so the result may be longer than the limit.
    /// </summary>
    [Theory]
    [InlineData(10000, false)]
    [InlineData(10001, true)]
    public void Long_contexts_are_cut_and_marked(int length, bool cut)
    {
        var text = CorvantisPlatformManager.TruncateContextIfNeeded(new string('x', length), 10000);
        Assert.Equal(cut, text.EndsWith(" [Max context length 10000 chars reached]"));
        Assert.Equal(cut ? 10000 + 41 : length, text.Length);
    }

    [Fact]
    public void Offline_time_builds_up_in_pieces_and_is_reported_once_when_the_server_answers()
    {
        using var f = new PublishingFixture();
        // Set by hand instead of calling Start, so the bridge receives no start-up events and
        // Assert.Single below sees only the tracker's.
        CorvantisManager.initialized = true;
        // Time 1 to 35 passes offline in one-second steps. Only completed pieces reach the store,
        // 30 s here; the remainder isn't in the report either.
        for (var t = 1; t <= 35; t++) CorvantisOfflineManager.OfflineTimeTracker(false, t);
        Assert.Equal(30f, f.Store.GetFloat(CorvantisKeys.OfflineTime));
        CorvantisOfflineManager.OfflineTimeTracker(true, 36);
        // The first online call reports the stored time and resets it to 0, so this second one has
        // nothing left to send.
        CorvantisOfflineManager.OfflineTimeTracker(true, 37);
        var (name, envelope, _) = Assert.Single(f.Bridge.Events);
        Assert.Equal("offline_time", name);
        Assert.Equal("30", (string?)envelope["context"]);
        Assert.Equal(0f, f.Store.GetFloat(CorvantisKeys.OfflineTime));
    }

    /// <summary>
    /// A check's time is taken before its request: a request that takes 3 s does not lengthen the stretch it stores,
    /// and a new offline period starts where the first request ended.
    /// </summary>
    [Fact]
    public async Task An_offline_check_counts_up_to_the_time_before_its_request()
    {
        using var f = new PublishingFixture();
        f.Start();
        // A step of 0 runs frames without moving the clock, which keeps the exact times below
        // predictable.
        f.Frames(2, 0f);
        // Plays a request that takes three seconds and brings no time: the clock moves on inside
        // the call, between the moment the check began and its answer.
        CorvantisOfflineManager.Check = _ =>
        {
            f.Clock.Advance(3);
            return Task.FromResult(ServerTimeAnswer.None);
        };
        var first = Time.realtimeSinceStartup;
        Assert.True(await CorvantisOfflineManager.CheckOnceAsync(CancellationToken.None));
        f.Frames(3, 0f);
        Assert.Equal(first + 3, CorvantisOfflineManager._startTime, 0.001f);

        // The second check begins at first + 13 and its request ends at first + 16. Counted from
        // first + 3 this stores 10 s, and the next stretch starts at first + 13. Using the time
        // after the request would store 13 s instead.
        f.Clock.Advance(10);
        Assert.True(await CorvantisOfflineManager.CheckOnceAsync(CancellationToken.None));
        f.Frames(3, 0f);
        Assert.Equal(10f, f.Store.GetFloat(CorvantisKeys.OfflineTime), 0.001f);
        Assert.Equal(first + 13, CorvantisOfflineManager._startTime, 0.001f);
    }

    /// <summary>
    /// Broken JSON and a body that isn't an object count as parse errors. "null" and "{}" can be
    /// read but hold no time, so they are offline without a message. With status 500 the body's
    /// valid ts_int is not used.
    /// </summary>
    [Theory]
    [InlineData(200, "{not json", true)]
    [InlineData(200, "[1,2]", true)]
    [InlineData(200, "null", false)]
    [InlineData(200, "{}", false)]
    [InlineData(500, "{\"ts_int\":1700000000}", false)]
    public async Task Server_time_never_holds_the_frame_and_an_answer_without_a_time_is_offline(int status, string body, bool parseError)
    {
        using var server = new Support.LoopbackHttpServer(r => r.Path == "slow" ? Support.LoopbackResponse.Hanging : new Support.LoopbackResponse(status, body));
        using var f = new PublishingFixture(new PublishingSettings { ServerInfoAddress = new Uri(server.BaseAddress, "slow").AbsoluteUri, ServerInfoTimeoutSeconds = 600 });
        f.Start();
        // A call that waited on the hanging request would hold for its whole ten minutes, well past this bound.
        Assert.Equal(-1, await Task.Run(Corvantis.GetServerTime).WaitAsync(TimeSpan.FromMinutes(2)));

        // The address is read from the settings for each request, so changing it here sends the
        // next one to the answering path while the first still hangs.
        CorvantisHost.Settings.ServerInfoAddress = new Uri(server.BaseAddress, "info").AbsoluteUri;
        var answer = await CorvantisServerManager.RequestAsync(CancellationToken.None);
        Assert.Equal(-1, answer.Time);
        Assert.False(answer.Reached);
        Assert.Equal("Bearer " + new PublishingSettings().AppToken, server.Requests.Last().Header("Authorization"));
        f.Frames(10);
        // Compared as an exact count, so a parse error must be logged once and the other rows must
        // stay silent.
        Assert.Equal(parseError ? 1 : 0, f.LogLines.Count(l => l.StartsWith("Error: Error parsing server response: ", StringComparison.Ordinal)));
    }

    /// <summary>Once a request gets no time, the server time is unknown again: never the last one moved on.</summary>
    [Fact]
    public void Server_time_is_minus_one_again_once_the_server_stops_answering()
    {
        // The handler captures this variable, so flipping it changes the server's answers while
        // the layer keeps running.
        var answering = true;
        using var server = new Support.LoopbackHttpServer(_ => answering ? Support.LoopbackResponse.Json("{\"ts_int\":1700000000}") : new Support.LoopbackResponse(503));
        using var f = new PublishingFixture(new PublishingSettings { ServerInfoAddress = new Uri(server.BaseAddress, "info").AbsoluteUri });
        f.Start();
        Assert.True(f.RunUntil(() => Corvantis.GetServerTime() >= 1700000000, gameSeconds: 60));
        // Between answers the time moves on by the local clock.
        f.Frames(40);
        // The server repeats the same number, so a result of at least 1700000001 can only come
        // from the local clock moving it on.
        Assert.InRange(Corvantis.GetServerTime(), 1700000001, 1700000002);
        answering = false;
        Assert.True(f.RunUntil(() => Corvantis.GetServerTime() == -1, gameSeconds: 60));
        answering = true;
        Assert.True(f.RunUntil(() => Corvantis.GetServerTime() >= 1700000000, gameSeconds: 60));
    }

    /// <summary>The shipped settings give the config requests their own time-out and the info request 3 s.</summary>
    [Fact]
    public void The_server_time_request_waits_three_seconds_at_most()
    {
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "publishing", "publishing_settings.json"));
        // The second path has a random name and doesn't exist, so the shipped text alone decides
        // the result.
        var settings = CorvantisSpace.Desktop.PublishingStartup.LoadSettings(shipped, Path.Combine(Path.GetTempPath(), "mrwby-none-" + System.Guid.NewGuid().ToString("N")));
        Assert.Equal(3f, settings.ServerInfoTimeoutSeconds);
        Assert.Equal(3f, new PublishingSettings().ServerInfoTimeoutSeconds);
    }

    [Fact]
    public void The_same_exception_is_forwarded_once_in_a_burst_and_another_one_at_once()
    {
        using var f = new PublishingFixture();
        CorvantisManager.initialized = true;
        // One hundred identical calls must yield one event. The different exception that follows
        // isn't held back by them, which makes two in all.
        for (var i = 0; i < 100; i++) Corvantis.LogException("Boom at /home/anna/x.cs", "at A.B() in /home/anna/x.cs:line 3");
        Corvantis.LogException("Other", "");
        Assert.Equal(2, f.Bridge.Events.Count(e => e.Name == "engine_exception"));
        // The context is a string that itself holds JSON, so it is parsed a second time to reach
        // the message and the stack trace, which must arrive word for word.
        var first = Newtonsoft.Json.Linq.JObject.Parse((string)f.Bridge.Events.First(e => e.Name == "engine_exception").Envelope["context"]!);
        Assert.Equal("Boom at /home/anna/x.cs", (string?)first["exception"]);
        Assert.Equal("at A.B() in /home/anna/x.cs:line 3", (string?)first["stackTrace"]);
    }

    /// <summary>
    /// The entry has English and Portuguese texts only, so Polish falls back to English.
    /// Placeholders count from one, so {1} takes the first argument, and a stored backslash
    /// followed by n becomes a real line break.
    /// </summary>
    [Theory]
    [InlineData(CorvantisLanguages.Portuguese, "Olá {1}\\nfim", "Olá Ana\nfim")]
    [InlineData(CorvantisLanguages.Polish, "Hi {1}\\nend", "Hi Ana\nend")]
    public void Localized_texts_follow_the_device_language_with_english_for_the_rest(CorvantisLanguages language, string stored, string expected)
    {
        using var f = new PublishingFixture();
        CorvantisHost.SystemLanguage = language;
        try
        {
            CorvantisLocalization.Setup([new LocalizationData { code = "hello", en = "Hi {1}\\nend", pt = "Olá {1}\\nfim" }]);
            _ = stored;
            Assert.Equal(expected, CorvantisLocalization.GetLocalizedText("hello", "Ana"));
            Assert.Equal("NOT FOUND[missing]", CorvantisLocalization.GetLocalizedText("missing"));
            Assert.True(CorvantisLocalization.keyNotFound);
        }
        finally
        {
            // The language is static and would otherwise carry over into later tests, even after a
            // failed assertion.
            CorvantisHost.SystemLanguage = CorvantisLanguages.English;
        }
    }

    /// <summary>
    /// In the second row the file can't be parsed: the device id is then the platform's own, the
    /// level is 0 and one error is logged. Level 4 marks the readable row in the assertions below.
    /// </summary>
    [Theory]
    [InlineData("""{"deviceId":"old-id","source":"fb","level":4,"noads":true,"offlineTime":2.5}""", "old-id", 4)]
    [InlineData("""{"deviceId": broken""", "device-7f3a9c", 0)]
    public void The_older_settings_file_moves_into_the_preferences_once(string legacy, string deviceId, int level)
    {
        using var f = new PublishingFixture();
        // Written before Start, because the older file is looked for while the layer starts.
        File.WriteAllText(Path.Combine(f.DataDir, "CorvantisSettings.json"), legacy);
        f.Start();
        Assert.Equal(deviceId, CorvantisManager.deviceId);
        Assert.Equal(level, f.Store.GetInt(CorvantisKeys.Level));
        Assert.Equal(level == 4, CorvantisManager.noAds);
        Assert.Equal(level == 4 ? 0 : 1, f.LogLines.Count(l => l.Contains("Error loading settings from JSON: ")));
    }

    [Fact]
    public void Remote_debug_alone_does_not_open_the_debug_panel()
    {
        using var f = new PublishingFixture();
        var service = new Code.Gameplay.Remote.Services.RemoteConfigService();
        // The remote switch alone isn't enough; the local setting AllowRemoteDebug has to agree.
        // The config object is static, so the switch is put back in the finally block.
        CorvantisConfig.remoteConfig.DebugEnabled = true;
        try
        {
            Assert.False(service.IsDebugEnabled());
            CorvantisHost.Settings.AllowRemoteDebug = true;
            Assert.True(service.IsDebugEnabled());
        }
        finally
        {
            CorvantisConfig.remoteConfig.DebugEnabled = false;
        }
    }

    /// <summary>
    /// NaN compares false with both limits, so a plain range comparison would let it through; it
    /// has to become 0. The lower limit of the stack count is 1, not 0. The second row goes past
    /// the upper limits of 100000, 1000 and 86400.
    /// </summary>
    [Theory]
    [InlineData(-5, 0, float.NaN, 0, 1, 0f)]
    [InlineData(200_000, 5000, 100_000f, 100_000, 1000, 86_400f)]
    public void Every_resource_pile_number_out_of_range_is_clamped_and_named(int amount, int maxStack, float cooldown,
        int clampedAmount, int clampedMaxStack, float clampedCooldown)
    {
        // Each name is joined with a suffix and looked up as a public field by reflection.
        // Renaming a field therefore compiles but fails here at run time, and a new pile is
        // covered only once it is added to this list.
        string[] piles = ["CashPile", "GrilledMeatPile", "MeatPile", "StonePile", "WoodPile"];
        var config = new RemoteGameConfig();
        var type = typeof(RemoteGameConfig);
        foreach (var pile in piles)
        {
            type.GetField(pile + "Amount")!.SetValue(config, amount);
            type.GetField(pile + "MaxStackCount")!.SetValue(config, maxStack);
            type.GetField(pile + "CooldownSeconds")!.SetValue(config, cooldown);
        }

        var changed = config.ClampToSaneRanges();

        // Expects exactly these 15 names, pile by pile in this order. A default that was itself
        // out of range would add a name and fail the test.
        Assert.Equal(piles.SelectMany(p => new[] { p + "Amount", p + "MaxStackCount", p + "CooldownSeconds" }), changed);
        foreach (var pile in piles)
        {
            Assert.Equal(clampedAmount, type.GetField(pile + "Amount")!.GetValue(config));
            Assert.Equal(clampedMaxStack, type.GetField(pile + "MaxStackCount")!.GetValue(config));
            Assert.Equal(clampedCooldown, type.GetField(pile + "CooldownSeconds")!.GetValue(config));
        }
    }
}
