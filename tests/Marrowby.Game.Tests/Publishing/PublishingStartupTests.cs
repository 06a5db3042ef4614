/*
 * Follows the layer's start from Corvantis.Init to CorvantisManager.initialized and checks which
 * configuration the game ends up on: a download, the cached file, the built-in document or the
 * coded defaults. PublishingFixture supplies the clock, data folder, preferences and recording
 * bridge, and a loopback HTTP server plays both the version service and the document host. Tests
 * prepare the server script, files and preferences first, then call Start and step frames with
 * RunUntil, after which CorvantisRemoteConfig.appliedFrom names the source. The cache file and the
 * hash in the preferences belong together, and several tests break that pair on purpose.
 */
using CorvantisSpace;
using Marrowby.Game.Tests.Support;

namespace Marrowby.Game.Tests.Publishing;

[Collection("Publishing layer statics")]
public sealed class PublishingStartupTests
{
    /// <summary>
    /// Each odd value has a check behind it. The lower-case cashfromreception must still set
    /// CashFromReception to 25, FreezingEmoteChance 7 must end as 1, and the unreadable CashFromBed
    /// must leave the default 10. The key, secret and token in game_settings must not reach the
    /// cache file.
    /// </summary>
    private const string Document = """
        {"game_config":{"cashfromreception":25,"FreezingEmoteChance":7,"CashFromBed":"lots"},
         "internals":{"native_rate_us":false},
         "game_settings":{"adjust_id":"","drevanest_key":"k-9f8e7d","ga_secret":"g-5a4b3c","facebook_client_token":"fb-1a2b"},
         "ad_config":{"after_start":12},
         "ad_internals":{"interstitial_id":"int-unit"},
         "version":"2.0"}
        """;

    /// <summary>
    /// The trailing slash belongs to the address: the fake service recognises a version request by
    /// the prefix configs/version/.
    /// </summary>
    private static PublishingSettings Online(LoopbackHttpServer server, float timeout = 2f) => new()
    {
        RemoteConfigBaseAddress = new Uri(server.BaseAddress, "configs/version/").AbsoluteUri,
        RequestTimeoutSeconds = timeout,
    };

    /// <summary>
    /// The start takes two requests. The first, under configs/version/, is answered with the
    /// address of the document, and every other path gets the document itself. Without a url the
    /// address points back at this server's doc/game.json.
    /// </summary>
    private static LoopbackResponse Service(LoopbackRequest r, LoopbackHttpServer s, string document, string? url = null) =>
        r.Path.StartsWith("configs/version/")
            ? LoopbackResponse.Json($$"""{"url":"{{url ?? new Uri(s.BaseAddress, "doc/game.json").AbsoluteUri}}","country":"Norway","country_code":"NO"}""")
            : LoopbackResponse.Json(document);

    [Fact]
    public void Without_a_network_the_game_starts_on_the_built_in_document_and_the_defaults()
    {
        using var f = new PublishingFixture();
        f.BuiltIn = """{"game_config":{"CashFromBed":12},"ad_internals":{"interstitial_id":"local-interstitial"}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));

        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(12, f.Config.CashFromBed);
        // The built-in copy does not name this member, so it keeps its coded default of 10 while
        // CashFromBed takes the 12 from the document.
        Assert.Equal(10, f.Config.CashFromReception);
        Assert.Equal("local-interstitial", CorvantisRemoteConfig.adsInternalSettings.interstitial_id);
        // The sections the built-in copy lacks keep their coded defaults instead of becoming null.
        Assert.Equal(30, CorvantisRemoteConfig.adsConfig.after_start);
        Assert.True(CorvantisRemoteConfig.gameInternalSettings.native_rate_us);
        Assert.Contains("app_start", f.Bridge.Names);
    }

    /// <summary>
    /// The cached path ends with "remote_config" "cached" whatever it could apply, and says nothing of what it had to
    /// pass over: a service that fails, a cache whose hash differs.
    /// </summary>
    [Theory]
    [InlineData("service-fails", "built-in", 12)]
    [InlineData("hash-differs", "built-in", 12)]
    [InlineData("nothing-at-all", "defaults", 10)]
    public void The_cached_path_reports_itself_whatever_it_applied_and_logs_nothing(string state, string appliedFrom, int cashFromBed)
    {
        // Only the service-fails case is given this server's address, so the other two never reach
        // it.
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        using var f = new PublishingFixture(state == "service-fails" ? Online(server) : null);
        var cachePath = Path.Combine(f.DataDir, CorvantisRemoteConfig.CacheFileNameFor("GAMEID", "1.0.0"));
        f.BuiltIn = state == "nothing-at-all" ? null : """{"game_config":{"CashFromBed":12}}""";
        if (state == "hash-differs")
        {
            // The cache offers 31, but the stored hash belongs to other text. The file is passed
            // over and the built-in 12 applies.
            File.WriteAllText(cachePath, """{"game_config":{"CashFromBed":31}}""");
            f.Store.SetString(CorvantisKeys.ConfigHash, CorvantisRemoteConfig.ComputeHash("something else"));
        }
        f.Start();
        // The remote_config event is waited for as well as initialized, because the checks below
        // read it.
        Assert.True(f.RunUntil(() => CorvantisManager.initialized && f.Bridge.Names.Contains("remote_config")));

        Assert.Equal(appliedFrom, CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(cashFromBed, f.Config.CashFromBed);
        Assert.Equal("cached", (string?)Assert.Single(f.Bridge.Events, e => e.Name == "remote_config").Envelope["context"]);
        Assert.DoesNotContain(f.LogLines, l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal)
            || l.StartsWith("Exception", StringComparison.Ordinal));
        // Shows that the service really was asked, so the case went through the failed request and
        // not around it.
        if (state == "service-fails") Assert.NotEmpty(server.Requests);
    }

    /// <summary>
    /// An exception while the cached path applies its copy is swallowed: what was assigned stays, the configuration
    /// counts as in, and nothing is logged (here the preferences are gone between the copy and the stored country).
    /// </summary>
    [Fact]
    public void An_exception_while_the_cached_copy_is_applied_is_swallowed()
    {
        using var f = new PublishingFixture();
        var store = f.Store;
        // LoadLocalGameConfig is called directly, without Corvantis.Init, so the statics it works
        // on are set by hand.
        CorvantisManager.remoteConfig = f.Config;
        CorvantisRemoteConfig.configCacheFileName = "GameConfig_GAMEID_1.0.0";
        CorvantisRemoteConfig.configCachePath = Path.Combine(f.DataDir, CorvantisRemoteConfig.configCacheFileName);
        // Reading the built-in text succeeds and removes the preferences in passing, so the next
        // use of them, after the copy's values are assigned, is what throws.
        CorvantisHost.TextAsset = _ =>
        {
            CorvantisHost.Prefs = null;
            return """{"game_config":{"CashFromBed":12}}""";
        };
        try
        {
            CorvantisRemoteConfig.LoadLocalGameConfig("GAMEID", "1.0.0");
        }
        finally
        {
            CorvantisHost.Prefs = store;
        }
        Assert.True(CorvantisRemoteConfig.initialized);
        Assert.Equal(12, f.Config.CashFromBed);
        Assert.Empty(f.LogLines);
    }

    [Fact]
    public void A_verified_download_tunes_the_game_and_the_next_start_uses_the_cache()
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        // The script is set after construction because its answers contain the server's own
        // address, which is known only once the server exists.
        server.Script = r => Service(r, server, Document);
        using (var f = new PublishingFixture(Online(server)))
        {
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisManager.initialized));
            Assert.Equal("remote", CorvantisRemoteConfig.appliedFrom);
            Assert.Equal(25, f.Config.CashFromReception);
            Assert.Equal(10, f.Config.CashFromBed);
            Assert.Equal(1f, f.Config.FreezingEmoteChance);
            Assert.Equal(12, CorvantisRemoteConfig.adsConfig.after_start);
            // The document's version 2.0 becomes appVersion, while the preferences keep 1.0.0
            // under InitAppVersion.
            Assert.Equal("2.0", CorvantisManager.appVersion);
            Assert.Equal("1.0.0", f.Store.GetString(CorvantisKeys.InitAppVersion));

            var version = server.Requests.First(r => r.Path.StartsWith("configs/version/"));
            // The version request carries the app token, the signature hash and device id that the
            // recording bridge returns. The document download that follows must not carry the
            // token, since a document may lie on another host.
            Assert.Equal("Bearer " + new PublishingSettings().AppToken, version.Header("Authorization"));
            Assert.Equal("a1b2c3", version.Header("X-SIGN"));
            Assert.Equal("device-7f3a9c", version.Query("device_id"));
            var download = server.Requests.First(r => r.Path == "doc/game.json");
            Assert.Null(download.Header("Authorization"));

            // The cache holds the document without the outside services' secrets, under the hash of what it holds.
            var cache = File.ReadAllText(Path.Combine(f.DataDir, CorvantisRemoteConfig.configCacheFileName));
            Assert.Contains("cashfromreception", cache);
            Assert.DoesNotContain("k-9f8e7d", cache);
            Assert.DoesNotContain("g-5a4b3c", cache);
            Assert.DoesNotContain("fb-1a2b", cache);
            // The hash is taken over the text as cached, after the secrets are removed. A hash of
            // the downloaded text would not match the file, and the next start would reject its
            // own cache.
            Assert.Equal(CorvantisRemoteConfig.ComputeHash(cache), f.Store.GetString(CorvantisKeys.ConfigHash));
            Assert.Equal(new Uri(server.BaseAddress, "doc/game.json").AbsoluteUri, f.Store.GetString(CorvantisKeys.ConfigUrl));

            // No log line carries the token, the device ids or the request's query.
            Assert.DoesNotContain(f.LogLines, l => l.Contains(new PublishingSettings().AppToken) || l.Contains("device-7f3a9c")
                || l.Contains("idfa-1") || l.Contains("request_id"));
        }
    }

    /// <summary>
    /// The version service answers in all three cases; what differs is whether the document is
    /// fetched again. An unchanged address with an intact file needs no download, while a new
    /// address or an edited file does.
    /// </summary>
    [Theory]
    [InlineData("same-url", "cached", false)]
    [InlineData("new-url", "remote", true)]
    [InlineData("edited-cache", "remote", true)]
    public void The_next_launch_uses_the_verified_cache_unless_the_address_changed_or_the_file_was_edited(string change, string source, bool downloads)
    {
        // The folder outlives both fixtures, since a fixture deletes only a folder it made itself.
        // The test therefore removes it in the finally block.
        var dir = Path.Combine(Path.GetTempPath(), "mrwby-pub2-" + System.Guid.NewGuid().ToString("N"));
        try
        {
            using var server = new LoopbackHttpServer(_ => new LoopbackResponse(500));
            server.Script = r => Service(r, server, Document);
            // This fixture has to be disposed before the second one starts: Dispose saves the
            // preferences, with the hash and address in them, and resets the statics as a new
            // launch would find them.
            using (var first = new PublishingFixture(Online(server), dir))
            {
                first.Start();
                Assert.True(first.RunUntil(() => CorvantisManager.initialized));
            }
            // The address changes but the document does not, so a download here can only be due to
            // the address.
            if (change == "new-url") server.Script = r => Service(r, server, Document, new Uri(server.BaseAddress, "doc/game2.json").AbsoluteUri);
            if (change == "edited-cache")
            {
                var path = Directory.GetFiles(dir, "GameConfig_*").Single();
                // Turning 25 into 26 changes the file but not its stored hash. The 25 expected
                // below shows that the edited value was not used.
                File.WriteAllText(path, File.ReadAllText(path).Replace("25", "26"));
            }
            // Forgets the first launch's requests, so that a doc/ request found later belongs to
            // the second.
            server.Requests.Clear();
            using var second = new PublishingFixture(Online(server), dir);
            second.Start();
            Assert.True(second.RunUntil(() => CorvantisManager.initialized && second.Bridge.Names.Contains("remote_config")));
            Assert.Equal(source, CorvantisRemoteConfig.appliedFrom);
            Assert.Equal(25, second.Config.CashFromReception);
            Assert.Equal(downloads, server.Requests.Any(r => r.Path.StartsWith("doc/")));
            Assert.Equal(source, (string?)second.Bridge.Events.First(e => e.Name == "remote_config").Envelope["context"]);
            // The config_hash event is sent only when the cache file fails its check, not when a
            // new address makes the cache out of date.
            Assert.Equal(change == "edited-cache", second.Bridge.Names.Contains("config_hash"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("hang")]
    [InlineData("garbage")]
    [InlineData("500")]
    [InlineData("foreign-host")]
    [InlineData("bad-document")]
    public void A_failing_service_leaves_the_game_on_its_local_configuration_without_blocking(string failure)
    {
        using var server = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        // The cases fail at different points: no answer at all until the time-out, an answer that
        // is not JSON, an error status, an address on a refused host, and last a download that
        // arrives but is an array where an object is needed.
        server.Script = r => failure switch
        {
            "hang" => LoopbackResponse.Hanging,
            "garbage" => new LoopbackResponse(200, "<html>oops"),
            "500" => new LoopbackResponse(500, "down"),
            // Another host name for the same loopback server: refused, so the server never sees the download.
            "foreign-host" => Service(r, server, Document, $"http://localhost:{server.BaseAddress.Port}/doc/game.json?device_id=x"),
            _ => Service(r, server, "[1,2,3]"),
        };
        using var f = new PublishingFixture(Online(server, timeout: 0.5f));
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
        f.Start();

        // The five seconds are real time, so a start that waited on the hanging service far beyond
        // its 0.5 s time-out would fail here.
        Assert.True(f.RunUntil(() => CorvantisManager.initialized, realSeconds: 5));
        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(12, f.Config.CashFromBed);
        Assert.Equal(10, f.Config.CashFromReception);
        if (failure == "foreign-host") Assert.DoesNotContain(server.Requests, r => r.Path == "doc/game.json");
        // No address is stored in any of these cases, not even for bad-document, where the
        // download itself arrived. An address kept for a refused document could make a later start
        // take it for one already applied.
        Assert.Equal("", f.Store.GetString(CorvantisKeys.ConfigUrl));
        Assert.DoesNotContain(f.LogLines, l => l.Contains("device_id=x") || l.Contains("device-7f3a9c"));
    }

    /// <summary>
    /// The host must equal the service's own or an entry of DocumentHosts in full, ignoring case; a
    /// matching ending is not enough. Plain http passes only in the row where scheme, host and port
    /// are all those of the service, so port 5001 or the name localhost is refused.
    /// </summary>
    [Theory]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://configs.corvantis.example/doc/g.json", true)]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://CONFIGS.corvantis.example/doc/g.json", true)]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://cdn.corvantis.example/doc/g.json", true)]
    [InlineData("https://configs.corvantis.example/configs/version/", "http://configs.corvantis.example/doc/g.json", false)]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://evil.example/doc/g.json", false)]
    // a host that only ends like an allowed one is someone else's
    [InlineData("https://configs.corvantis.example/configs/version/", "https://evilcdn.corvantis.example/doc/g.json", false)]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://evilconfigs.corvantis.example/doc/g.json", false)]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://cdn.corvantis.example.evil.example/doc/g.json", false)]
    [InlineData("https://configs.corvantis.example/configs/version/", "ftp://configs.corvantis.example/doc/g.json", false)]
    [InlineData("https://configs.corvantis.example/configs/version/", "/doc/g.json", false)]
    [InlineData("http://127.0.0.1:5000/configs/version/", "http://127.0.0.1:5000/doc/g.json", true)]
    [InlineData("http://127.0.0.1:5000/configs/version/", "http://localhost:5000/doc/g.json", false)]
    [InlineData("http://127.0.0.1:5000/configs/version/", "http://127.0.0.1:5001/doc/g.json", false)]
    [InlineData("https://configs.corvantis.example/configs/version/", "http://127.0.0.1:5000/doc/g.json", false)]
    public void Documents_come_only_over_https_from_the_service_or_an_allowed_host(string service, string document, bool allowed)
    {
        // IsAllowedDocumentAddress is given only the document's address. The service and the
        // allowed hosts come from the static settings, which the fixture installs.
        using var f = new PublishingFixture(new PublishingSettings { RemoteConfigBaseAddress = service, DocumentHosts = ["cdn.corvantis.example"] });
        Assert.Equal(allowed, CorvantisRemoteConfig.IsAllowedDocumentAddress(document));
    }

    /// <summary>A cache file is checked against the hash stored when it was written; with none stored it is taken as it is.</summary>
    [Theory]
    [InlineData("tampered", 12, "built-in")]
    [InlineData("no-stored-hash", 30, "cached")]
    public void A_cache_file_is_applied_only_when_it_matches_its_stored_hash_or_none_is_stored(string damage, int bedCash, string from)
    {
        using var f = new PublishingFixture();
        var name = CorvantisRemoteConfig.CacheFileNameFor("GAMEID", "1.0.0");
        var good = """{"game_config":{"CashFromBed":30}}""";
        File.WriteAllText(Path.Combine(f.DataDir, name), damage == "tampered" ? good.Replace("30", "99999") : good);
        // The hash is that of the untouched text, while the file holds 99999, so the check fails
        // and the built-in 12 applies. In the other case no hash is stored and the file's 30 is
        // taken.
        if (damage == "tampered") f.Store.SetString(CorvantisKeys.ConfigHash, CorvantisRemoteConfig.ComputeHash(good));
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
        f.Start();

        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        Assert.Equal(bedCash, f.Config.CashFromBed);
        Assert.Equal(from, CorvantisRemoteConfig.appliedFrom);
    }

    [Fact]
    public void Without_a_consent_answer_the_start_goes_on_after_its_time_out()
    {
        using var f = new PublishingFixture(new PublishingSettings { ConsentTimeoutSeconds = 2 });
        // The bridge now leaves the consent popup unanswered, so only the time-out can move the
        // start on.
        f.Bridge.AnswerConsent = false;
        f.Start();
        // 20 frames of 0.05 s make 1 second, half of the 2-second time-out, so the layer must
        // still be waiting.
        f.Frames(20);
        Assert.False(CorvantisManager.initialized);
        Assert.True(f.RunUntil(() => CorvantisManager.initialized, gameSeconds: 5));
    }

    /// <summary>
    /// The sweep looks for the version text anywhere in the path. With 1.0.0 it keeps
    /// GameConfig_G_1.0.01 and another game's GameConfig_Other_1.0.0, and removes those ending in
    /// 1.0 and 2.0. With forceDelete even the current file goes.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "GameConfig_G_1.0.0", "GameConfig_G_1.0.01", "GameConfig_Other_1.0.0" })]
    [InlineData(true, new string[0])]
    public void The_cache_sweep_keeps_every_file_whose_path_holds_the_application_s_version(bool forceDelete, string[] kept)
    {
        using var f = new PublishingFixture();
        f.Loop.Application.version = "1.0.0";
        CorvantisManager.gameId = "G";
        var current = CorvantisRemoteConfig.CacheFileNameFor("G", "1.0.0");
        foreach (var n in new[] { current, "GameConfig_G_1.0.01", "GameConfig_Other_1.0.0", "GameConfig_G_1.0", "GameConfig_G_2.0" })
            File.WriteAllText(Path.Combine(f.DataDir, n), "{}");
        // Holds the version too but does not match GameConfig_*, so it must survive even a forced
        // sweep.
        File.WriteAllText(Path.Combine(f.DataDir, "preferences_1.0.0.json"), "{}");
        CorvantisManager.RemoveUnusedFiles(f.DataDir, "GameConfig_*", forceDelete);
        // Directory.GetFiles promises no order, so both sides are sorted the same way before they
        // are compared.
        Assert.Equal(kept.Order(StringComparer.Ordinal), Directory.GetFiles(f.DataDir, "GameConfig_*").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal));
        Assert.True(File.Exists(Path.Combine(f.DataDir, "preferences_1.0.0.json")));
    }
}

/// <summary>
/// The layer keeps its state in statics, so two of these tests at once would overwrite each other's
/// settings, preferences and bridge. A test class joins by naming this collection in its Collection
/// attribute, and the text must match exactly. The class stays empty because xUnit only reads its
/// attribute.
/// </summary>
[CollectionDefinition("Publishing layer statics", DisableParallelization = true)]
public sealed class PublishingCollection
{
}
