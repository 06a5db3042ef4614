/*
 * Runs the remote configuration client against loopback servers or a fake HTTP handler and checks
 * which source the game config ended up coming from. A fetch has two steps: the version service
 * answers with a document URL, then the document is read from that URL, and the tests disturb
 * either step. Store values, cache file, built-in text and handler have to be in place before
 * Start; after that, frames run until CorvantisManager.initialized is set and the outcome is read
 * from appliedFrom, the config, the requests and the log. Much of this state is static, so the
 * class sits in an xUnit collection, whose tests do not run in parallel.
 */
using CorvantisSpace;
using Marrowby.Game.Tests.Support;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>What no config server, no redirect and no damaged cache may make the remote configuration client do.</summary>
[Collection("Publishing layer statics")]
public sealed class RemoteConfigSafetyTests
{
    /// <summary>
    /// Every source carries its own number, so a value tells where it came from: 25 is the
    /// service's document, while an untouched CashFromReception is 10.
    /// </summary>
    private const string Document = """{"game_config":{"CashFromReception":25}}""";
    /// <summary>
    /// Only the foreign server hands out 66, so a redirect that was followed by mistake would
    /// change the config visibly instead of failing quietly.
    /// </summary>
    private const string ForeignDocument = """{"game_config":{"CashFromReception":66}}""";
    /// <summary>
    /// Reads like a state change the game itself might log; the log test checks that server text
    /// can't place it on a line of its own.
    /// </summary>
    private const string Forged = "GameStateMachine switched to ErrorHappenedState state";

    /// <summary>
    /// Points the client at a loopback server. The time-out is in real seconds, so tests that send
    /// large bodies pass 5 instead of 2.
    /// </summary>
    private static PublishingSettings Online(LoopbackHttpServer server, float timeout = 2f) => new()
    {
        RemoteConfigBaseAddress = new Uri(server.BaseAddress, "configs/version/").AbsoluteUri,
        RequestTimeoutSeconds = timeout,
    };

    /// <summary>
    /// The answer to the first step of a fetch; the URL in it decides where the client goes for the
    /// document.
    /// </summary>
    private static LoopbackResponse VersionAnswer(string documentUrl) =>
        LoopbackResponse.Json($$"""{"url":"{{documentUrl}}","country":"Norway"}""");

    private static string[] CacheFiles(PublishingFixture f) => Directory.GetFiles(f.DataDir, "GameConfig_*");

    /// <summary>
    /// Starts a fixture and returns it once the layer is initialized; the caller disposes it. The
    /// built-in text sets only CashFromBed, so after a failed fetch CashFromReception still has its
    /// default of 10. The wait is in real seconds because the answers come over real sockets.
    /// </summary>
    private static PublishingFixture StartedOn(PublishingSettings settings)
    {
        var f = new PublishingFixture(settings);
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized, realSeconds: 10));
        return f;
    }

    [Fact]
    public void A_flagged_install_never_asks_the_service_and_plays_on_its_cached_copy()
    {
        using var service = new LoopbackHttpServer(_ => VersionAnswer("https://unused.example/doc.json"));
        var f = new PublishingFixture(Online(service));
        using (f)
        {
            // The flag has to be in the store before Start, since the decision to ask the service
            // is made during start-up.
            f.Store.SetInt(CorvantisKeys.Fraud, 1);
            var cached = """{"game_config":{"CashFromBed":30}}""";
            File.WriteAllText(Path.Combine(f.DataDir, CorvantisRemoteConfig.CacheFileNameFor("GAMEID", "1.0.0")), cached);
            // The cached copy comes with the hash of its exact text. Its 30 differs from the 12 in
            // the built-in text, so the value confirms what appliedFrom says.
            f.Store.SetString(CorvantisKeys.ConfigHash, CorvantisRemoteConfig.ComputeHash(cached));
            f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
            f.Start();
            Assert.True(f.RunUntil(() => CorvantisManager.initialized, realSeconds: 10));

            Assert.Empty(service.Requests);
            Assert.Equal("cached", CorvantisRemoteConfig.appliedFrom);
            Assert.Equal(30, f.Config.CashFromBed);
            Assert.True(CorvantisManager.blockFraudEvents);
        }
    }

    [Theory]
    [InlineData("version", "other-port", false)]
    [InlineData("version", "localhost", false)]
    [InlineData("version", "same-origin", true)]
    [InlineData("document", "other-port", false)]
    [InlineData("document", "localhost", false)]
    [InlineData("document", "same-origin", true)]
    public void Redirects_are_followed_only_where_the_request_itself_may_go(string redirected, string target, bool followed)
    {
        // The server is created with a plain 500 answer and gets its script afterwards, because
        // the script needs BaseAddress, which exists only once the server does.
        using var foreign = new LoopbackHttpServer(_ => new LoopbackResponse(500), host: target == "localhost" ? "localhost" : "127.0.0.1");
        // The foreign server answers both steps properly, so a client that went there would
        // succeed and show up in the assertions.
        foreign.Script = r => r.Path.StartsWith("doc/") ? LoopbackResponse.Json(ForeignDocument) : VersionAnswer(new Uri(foreign.BaseAddress, "doc/game.json").AbsoluteUri);
        using var service = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        var elsewhere = target == "same-origin" ? service.BaseAddress : foreign.BaseAddress;
        // With "version" and "same-origin" the path is configs/version/, moved/version,
        // doc/real.json. With "document" it is configs/version/, doc/game.json, then a 307 to
        // doc/real.json. The arms match on the path without its query, which is why
        // "moved/version" is found although the redirect adds request_id.
        service.Script = r => r.Path switch
        {
            _ when r.Path.StartsWith("configs/version/") => redirected == "version"
                ? LoopbackResponse.Redirect(new Uri(elsewhere, "moved/version?request_id=1").AbsoluteUri)
                : VersionAnswer(new Uri(service.BaseAddress, "doc/game.json").AbsoluteUri),
            "moved/version" => VersionAnswer(new Uri(service.BaseAddress, "doc/real.json").AbsoluteUri),
            "doc/game.json" => LoopbackResponse.Redirect(new Uri(elsewhere, "doc/real.json").AbsoluteUri, 307),
            "doc/real.json" => LoopbackResponse.Json(Document),
            _ => new LoopbackResponse(404),
        };
        using var f = StartedOn(Online(service));

        // Holds for the followed rows too, since there the redirect stays on the service's own
        // address.
        Assert.Empty(foreign.Requests);
        if (followed)
        {
            Assert.Equal("remote", CorvantisRemoteConfig.appliedFrom);
            Assert.Equal(25, f.Config.CashFromReception);
            // The layer's headers go along only within the service's own address.
            if (redirected == "version")
                Assert.Equal("a1b2c3", service.Requests.Single(r => r.Path == "moved/version").Header("X-SIGN"));
            return;
        }
        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(10, f.Config.CashFromReception);
        // A refused redirect must leave no file behind, or the next start could pick it up as a
        // cached copy.
        Assert.Empty(CacheFiles(f));
        // A request that fails goes to the cached path without a message.
        Assert.DoesNotContain(f.LogLines, l => l.Contains("not followed") || l.Contains("remote config"));
    }

    [Theory]
    [InlineData("https://configs.corvantis.example/configs/version/", true)]
    [InlineData("http://127.0.0.1:8080/configs/version/", true)]
    [InlineData("http://localhost:8080/configs/version/", true)]
    [InlineData("http://[::1]:8080/configs/version/", true)]
    [InlineData("http://configs.corvantis.example/configs/version/", false)]
    [InlineData("http://10.1.2.3/configs/version/", false)]
    [InlineData("http://127.0.0.1.corvantis.example/configs/version/", false)]
    [InlineData("ftp://127.0.0.1/configs/version/", false)]
    [InlineData("/configs/version/", false)]
    public void Service_addresses_are_https_or_plain_http_on_this_machine(string address, bool allowed) =>
        Assert.Equal(allowed, CorvantisHttp.IsAllowedServiceAddress(address));

    [Fact]
    public void A_plain_http_service_on_another_machine_is_never_asked_and_the_refusal_says_why()
    {
        var fake = new FakeServiceHandler();
        using var f = new PublishingFixture(new PublishingSettings
        {
            RemoteConfigBaseAddress = "http://configs.corvantis.example/configs/version/",
            ServerInfoAddress = "http://info.corvantis.example/info",
        });
        // HttpHandler is a factory, and it has to be replaced before Start so that the first
        // request already goes through the fake.
        CorvantisHost.HttpHandler = () => fake;
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));
        // The call returns -1 at once and the refusal reaches the log later, hence the wait of up
        // to five game seconds on the next line.
        Assert.Equal(-1, Corvantis.GetServerTime());
        Assert.True(f.RunUntil(() => f.LogLines.Any(l => l.Contains("Refused the info service address")), gameSeconds: 5));
        // Two more frames give a repeated message or a late request the chance to appear before
        // the counts are checked.
        f.Frames(2);

        Assert.Empty(fake.Requests);
        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        // Assert.Single also fails on a second match, so the refusal must be logged exactly once,
        // and it returns that line for the checks below.
        var refusal = Assert.Single(f.LogLines, l => l.Contains("Refused the config service address"));
        Assert.Contains("http://configs.corvantis.example/configs/version/", refusal);
        Assert.Contains("only https, or plain http on this machine, is accepted", refusal);
        Assert.Single(f.LogLines, l => l.Contains("Refused the info service address http://info.corvantis.example/info"));
    }

    /// <summary>
    /// "from" is the address prefix that answers with a redirect and "to" is its target. The last
    /// two rows belong together: cdn.corvantis.example is listed in DocumentHosts, so a document
    /// may move there, but a version request may not.
    /// </summary>
    [Theory]
    // an https service whose answers move elsewhere; the fake handler stands in for the machines involved
    [InlineData("https://configs.corvantis.example/configs/version/", "http://configs.corvantis.example/configs/version/x", "", false)]
    [InlineData("https://configs.corvantis.example/doc/game.json", "http://configs.corvantis.example/doc/real.json", "", false)]
    [InlineData("https://configs.corvantis.example/doc/game.json", "https://evil.example/doc/real.json", "", false)]
    [InlineData("https://configs.corvantis.example/doc/game.json", "https://cdn.corvantis.example/doc/real.json", "", true)]
    [InlineData("https://configs.corvantis.example/configs/version/", "https://cdn.corvantis.example/configs/version/x", "version", false)]
    public void An_https_answer_never_moves_to_plain_http_or_to_a_host_that_is_not_allowed(string from, string to, string kind, bool followed)
    {
        var fake = new FakeServiceHandler();
        fake.Script = uri =>
        {
            // Drops the query, so the prefix comparison sees only scheme, host and path.
            var address = uri.GetLeftPart(UriPartial.Path);
            // This test comes first so that the redirect wins over the normal answers. No target
            // starts with its own "from", so a followed redirect gets a normal answer and can't
            // loop.
            if (address.StartsWith(from, StringComparison.Ordinal)) return FakeServiceHandler.Redirect(to);
            if (uri.AbsolutePath.StartsWith("/configs/version/", StringComparison.Ordinal))
                return FakeServiceHandler.Json("""{"url":"https://configs.corvantis.example/doc/game.json"}""");
            // Every other address serves a valid document, so a move that should have been refused
            // would end as "remote" and fail the test.
            return FakeServiceHandler.Json(Document);
        };
        using var f = new PublishingFixture(new PublishingSettings
        {
            RemoteConfigBaseAddress = "https://configs.corvantis.example/configs/version/",
            DocumentHosts = ["cdn.corvantis.example"],
        });
        CorvantisHost.HttpHandler = () => fake;
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));

        var target = new Uri(to);
        // The scheme is compared as well, because in the first two rows the target has the same
        // host as the service and differs in scheme and path.
        Assert.Equal(followed, fake.Requests.Any(r => r.Uri.Host == target.Host && r.Uri.Scheme == target.Scheme && r.Uri.AbsolutePath == target.AbsolutePath));
        Assert.Equal(followed ? "remote" : "built-in", CorvantisRemoteConfig.appliedFrom);
        // the token and the signature never leave for another address
        Assert.DoesNotContain(fake.Requests, r => r.Uri.Host != "configs.corvantis.example" && (r.Authorization != null || r.Sign != null));
        if (kind == "version") Assert.DoesNotContain(fake.Requests, r => r.Uri.Host == "cdn.corvantis.example");
    }

    /// <summary>
    /// Step, whether the size is declared, and size: 2L &lt;&lt; 20 is 2,097,152 bytes and 50L
    /// &lt;&lt; 20 is 52,428,800. The large bodies are the undeclared ones, where the client can
    /// only notice the excess while reading.
    /// </summary>
    public static TheoryData<string, bool, long> Oversized => new()
    {
        { "version", true, 2L << 20 },
        { "version", false, 50L << 20 },
        { "document", true, 2L << 20 },
        { "document", false, 50L << 20 },
    };

    [Theory]
    [MemberData(nameof(Oversized))]
    public void An_answer_larger_than_a_megabyte_is_refused_after_reading_no_more_and_nothing_is_cached(string which, bool declared, long bytes)
    {
        using var service = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        var documentUrl = new Uri(service.BaseAddress, "doc/game.json").AbsoluteUri;
        // The filler is built around valid JSON, so the size is the only reason to refuse it. The
        // step that isn't under test gets a normal answer.
        service.Script = r => r.Path.StartsWith("configs/version/")
            ? which == "version" ? LoopbackResponse.Filler(bytes, declared, $$"""{"url":"{{documentUrl}}","pad":1}""") : VersionAnswer(documentUrl)
            : LoopbackResponse.Filler(bytes, declared, Document);
        using var f = StartedOn(Online(service, timeout: 5));

        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(10, f.Config.CashFromReception);
        Assert.Empty(CacheFiles(f));
        Assert.Equal("", f.Store.GetString(CorvantisKeys.ConfigHash));
        Assert.DoesNotContain(f.LogLines, l => l.Contains("larger than 1 MB") || l.Contains("remote config"));
        // Bytes written by the server may sit in network buffers without being read, so the limit
        // is loose: of 52,428,800 bytes fewer than 26,214,400 may have been sent. For the 2 MB
        // rows the second condition is true by itself and nothing is measured.
        Assert.True(service.FillerBytesWritten < bytes / 2 || bytes < (10L << 20), $"{service.FillerBytesWritten} of {bytes} bytes were sent");
        if (which == "version") Assert.DoesNotContain(service.Requests, r => r.Path.StartsWith("doc/"));
    }

    [Fact]
    public void A_document_just_under_the_cap_is_still_applied_and_cached()
    {
        using var service = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        var documentUrl = new Uri(service.BaseAddress, "doc/game.json").AbsoluteUri;
        // The size is taken from the client's own constant, so this test follows when the limit
        // changes. The body is undeclared, which puts the check during reading to work.
        service.Script = r => r.Path.StartsWith("configs/version/") ? VersionAnswer(documentUrl) : LoopbackResponse.Filler(CorvantisHttp.MaxDocumentBytes, false, Document);
        using var f = StartedOn(Online(service, timeout: 5));

        Assert.Equal("remote", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(25, f.Config.CashFromReception);
        Assert.Single(CacheFiles(f));
    }

    [Fact]
    public void An_oversized_cache_file_is_ignored_at_start()
    {
        using var f = new PublishingFixture();
        // Trailing blanks are legal in JSON, so these 3,145,728 spaces make the file too large
        // without making it unreadable.
        var cached = """{"game_config":{"CashFromBed":30}}""" + new string(' ', 3 << 20);
        File.WriteAllText(Path.Combine(f.DataDir, CorvantisRemoteConfig.CacheFileNameFor("GAMEID", "1.0.0")), cached);
        // The hash covers the padded text, so a mismatch can't be what gets the file rejected.
        f.Store.SetString(CorvantisKeys.ConfigHash, CorvantisRemoteConfig.ComputeHash(cached));
        f.BuiltIn = """{"game_config":{"CashFromBed":12}}""";
        f.Start();
        Assert.True(f.RunUntil(() => CorvantisManager.initialized));

        Assert.Equal("built-in", CorvantisRemoteConfig.appliedFrom);
        Assert.Equal(12, f.Config.CashFromBed);
        // Any file error counts as no text, without a message.
        Assert.DoesNotContain(f.LogLines, l => l.Contains("larger than 1 MB") || l.Contains("cached config"));
    }

    [Theory]
    [InlineData("url")]
    [InlineData("member")]
    [InlineData("document")]
    public void Text_from_the_server_never_makes_a_log_line_of_its_own(string where)
    {
        using var service = new LoopbackHttpServer(_ => new LoopbackResponse(500));
        var documentUrl = new Uri(service.BaseAddress, "doc/game.json").AbsoluteUri;
        // The doubled backslashes put JSON escapes into the body, not real line breaks. Only the
        // client's JSON reader turns them into CR, LF and U+2028, so the text gets past the parser
        // and reaches the logging code.
        var injected = "x\\r\\n" + Forged + "\\n\\u2028" + Forged;
        // The text goes in at one place per row: the URL, another member of the version answer, or
        // a value in the document that should be a number. The document literal needs three dollar
        // signs because its JSON ends in two closing braces.
        service.Script = r => r.Path.StartsWith("configs/version/")
            ? where switch
            {
                "url" => LoopbackResponse.Json($$"""{"url":"{{injected}}"}"""),
                "member" => LoopbackResponse.Json($$"""{"url":"{{documentUrl}}","gdpr":"{{injected}}"}"""),
                _ => VersionAnswer(documentUrl),
            }
            : LoopbackResponse.Json($$$"""{"game_config":{"CashFromBed":"{{{injected}}}","CashFromReception":25}}""");
        using var f = StartedOn(Online(service));

        // The refusal or the reader's complaint is there, on one line, with the server's text escaped in it; an
        // address carries no blanks, so the forged sentence is not even there to be found.
        Assert.DoesNotContain(f.LogLines, l => l.IndexOfAny(['\n', '\r', '\u2028', '\u2029', '\u0085']) >= 0);
        // In the URL row the line break shows up as %0D%0A and the blanks as %20. In the other
        // rows the sentence stays readable, but its break is written out as a backslash and an n.
        if (where == "url") Assert.Single(f.LogLines, l => l.Contains("Refused the config document address x%0D%0AGameStateMachine%20switched"));
        else Assert.Contains(f.LogLines, l => l.Contains(Forged) && l.Contains("\\n"));
    }
}
