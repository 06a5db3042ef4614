/*
 * Runs the prefab lock client against an HTTP server on the loopback address and checks three
 * things: the value returned, how often the error callback ran, and the requests as they arrived.
 * A test sets the server's Script before it calls the client, then reads the recorded Requests in
 * arrival order. The callback count matters because several operations return the same value for a
 * refusal and for a failure. Server, client and counter are created anew for each test case.
 */
using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Text.Json;
using Marrowby.Game.Tests.Support;
using Plugins.PrefabLocker;

namespace Marrowby.Game.Tests.AssetLock;

public sealed class PrefabLockerClientTests : IDisposable
{
    /// <summary>
    /// The space and the slash make the project id depend on correct escaping in each query that
    /// carries it.
    /// </summary>
    private const string Project = "lodge project/01";
    private readonly LoopbackHttpServer _server;
    private readonly PrefabLockerClient _client;
    /// <summary>
    /// Incremented atomically, since the callback may run on a thread other than the test's.
    /// </summary>
    private int _errors;

    public PrefabLockerClientTests()
    {
        // Until a test sets its own Script, each request is answered with 200.
        _server = new LoopbackHttpServer(_ => new LoopbackResponse(200), "/prefab_locker/");
        _client = new PrefabLockerClient(Project, () => Interlocked.Increment(ref _errors), _server.BaseAddress,
            new SocketsHttpHandler());
    }

    public void Dispose()
    {
        // The client goes first, so it is no longer using the server when that shuts down.
        _client.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// Login, lock and unlock treat an HTTP refusal as a plain False, while list, locked and user
    /// have no such answer and report an error. Lock and unlock look only at the status, so a
    /// malformed body still counts as success. List and user return the body as it came, so for
    /// them "{oops" is a result. Timeouts and cancellations are errors throughout.
    /// </summary>
    public static TheoryData<string, string, string> Answers => new()
    {
        // operation, answer, expected result ("null" for none) and "!" suffix when the error callback must run
        { "login", "2xx", "True" }, { "login", "4xx", "False" }, { "login", "5xx", "False" },
        { "login", "malformed", "False!" }, { "login", "timeout", "False!" }, { "login", "cancelled", "False!" },
        { "list", "2xx", "[\"a.prefab\"]" }, { "list", "4xx", "null!" }, { "list", "5xx", "null!" },
        { "list", "malformed", "{oops" }, { "list", "timeout", "null!" }, { "list", "cancelled", "null!" },
        { "lock", "2xx", "True" }, { "lock", "4xx", "False" }, { "lock", "5xx", "False" },
        { "lock", "malformed", "True" }, { "lock", "timeout", "False!" }, { "lock", "cancelled", "False!" },
        { "unlock", "2xx", "True" }, { "unlock", "4xx", "False" }, { "unlock", "5xx", "False" },
        { "unlock", "malformed", "True" }, { "unlock", "timeout", "False!" }, { "unlock", "cancelled", "False!" },
        { "locked", "2xx", "True" }, { "locked", "4xx", "False!" }, { "locked", "5xx", "False!" },
        { "locked", "malformed", "False!" }, { "locked", "timeout", "False!" }, { "locked", "cancelled", "False!" },
        { "user", "2xx", "anna" }, { "user", "4xx", "Unknown!" }, { "user", "5xx", "Unknown!" },
        { "user", "malformed", "{oops" }, { "user", "timeout", "Unknown!" }, { "user", "cancelled", "Unknown!" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task Every_operation_meets_every_kind_of_answer(string operation, string answer, string expected)
    {
        // The padded upper-case TRUE checks that the lock state is read without regard to case or
        // surrounding white space.
        var okBody = operation switch
        {
            "login" => "{\"token\":\"t-1\"}",
            "list" => "[\"a.prefab\"]",
            "locked" => "  TRUE \n",
            "user" => "anna",
            _ => "",
        };
        // Timeout and cancelled share the last arm: the server does not answer, and the client
        // side has to end the call.
        _server.Script = _ => answer switch
        {
            "2xx" => new LoopbackResponse(200, okBody),
            "4xx" => new LoopbackResponse(operation == "login" ? 401 : 404, "no"),
            "5xx" => new LoopbackResponse(503, "down"),
            "malformed" => new LoopbackResponse(200, "{oops"),
            _ => LoopbackResponse.Hanging,
        };
        // Set before the operation starts, so that it applies to that request; 300 milliseconds
        // keeps the case quick.
        if (answer == "timeout") _client.Timeout = TimeSpan.FromMilliseconds(300);

        // Not awaited yet, because the cancelled case has to act while the request is still
        // pending.
        var call = Run(operation);
        if (answer == "cancelled")
        {
            // Cancelling before the request has reached the server could find nothing to cancel
            // and leave the call hanging.
            await WaitUntil(() => !_server.Requests.IsEmpty);
            _client.CancelPendingRequests();
        }
        // Turns a call that would not end into a test failure after ten seconds.
        var result = await call.WaitAsync(TimeSpan.FromSeconds(10));

        // "False!" splits into the result False and exactly one callback; without the mark the
        // callback must not run at all.
        var wantsError = expected.EndsWith('!');
        Assert.Equal(expected.TrimEnd('!'), result?.ToString() ?? "null");
        Assert.Equal(wantsError ? 1 : 0, _errors);
    }

    /// <summary>
    /// A failed query also returns false, so only the untouched error count shows that this false
    /// came from the service.
    /// </summary>
    [Fact]
    public async Task Lock_state_false_is_told_apart_from_failure()
    {
        _server.Script = _ => new LoopbackResponse(200, "False");
        Assert.False(await _client.IsPrefabLockedAsync("a.prefab"));
        Assert.Equal(0, _errors);
    }

    /// <summary>
    /// The paths hold characters with a meaning of their own in a URL, such as &amp;, #, %, + and
    /// ?, as well as a space and a non-ASCII letter. Each must decode on the server to exactly the
    /// string passed in.
    /// </summary>
    [Theory]
    [InlineData("Assets/Lodge/Fire place.prefab")]
    [InlineData("Assets/Lodge/wood&stone#2.prefab")]
    [InlineData("Assets/Lodge/Hütte 100%+=?.prefab")]
    public async Task Query_values_reach_the_service_intact(string path)
    {
        _server.Script = r => r.Path.EndsWith("user") ? new LoopbackResponse(200, "anna") : new LoopbackResponse(200, "true");
        Assert.True(await _client.IsPrefabLockedAsync(path));
        Assert.Equal("anna", await _client.GetLockedPrefabUserAsync(path));
        Assert.True(await _client.UnlockPrefabAsync(path));

        var requests = _server.Requests.ToArray();
        Assert.Equal(["Lock/is_prefab_locked", "Lock/get_locked_prefab_user", "Lock/unlock_prefab"],
            requests.Select(r => r.Path));
        // Only the first two requests carry the path in the query; unlock sends it in the JSON
        // body and keeps just the project id in the query.
        foreach (var query in requests.Take(2))
        {
            Assert.Equal(path, query.Query("prefabPath"));
            Assert.Equal(Project, query.Query("projectId"));
            Assert.DoesNotContain(' ', query.RawUrl);
            // A raw # would start the fragment and cut off the rest of the query.
            Assert.DoesNotContain('#', query.RawUrl);
        }
        Assert.Equal(Project, requests[2].Query("projectId"));
        Assert.Equal(path, JsonDocument.Parse(requests[2].Body).RootElement.GetProperty("PrefabPath").GetString());
    }

    [Fact]
    public async Task Login_sends_its_body_and_every_later_call_carries_the_newest_token()
    {
        // Each login hands out a new token, tok-1 and then tok-2, so a stale header can be told
        // from a fresh one. The upper-case key in the answer checks that the property name is
        // matched regardless of case.
        var token = 0;
        _server.Script = r => r.Path == "Auth/login"
            ? LoopbackResponse.Json($"{{\"TOKEN\":\"tok-{++token}\"}}")
            : new LoopbackResponse(200, "true");

        Assert.True(await _client.LockPrefabAsync("anna", "a.prefab"));
        Assert.True(await _client.AuthenticateAsync("anna", "s3cret pass"));
        Assert.True(await _client.LockPrefabAsync("anna", "a.prefab"));
        Assert.True(await _client.AuthenticateAsync("anna", "s3cret pass"));
        Assert.True(await _client.IsPrefabLockedAsync("a.prefab"));

        // The order is lock, login, lock, login, lock state. Request 0 therefore has no token,
        // request 2 carries the first and request 4 the second.
        var r = _server.Requests.ToArray();
        Assert.Null(r[0].Header("Authorization"));
        Assert.Equal("POST", r[1].Method);
        Assert.StartsWith("application/json", r[1].Header("Content-Type"));
        // Compared as text, so property names, their case and their order are all fixed here.
        Assert.Equal("{\"Username\":\"anna\",\"Password\":\"s3cret pass\"}", r[1].Body);
        Assert.Equal("Bearer tok-1", r[2].Header("Authorization"));
        Assert.Equal($"{{\"Name\":\"anna\",\"PrefabPath\":\"a.prefab\",\"ProjectId\":\"{Project}\"}}", r[2].Body);
        Assert.Equal("Bearer tok-2", r[4].Header("Authorization"));
        Assert.Equal(0, _errors);

        // Neither the password nor the token is kept anywhere but in the HTTP client's header.
        foreach (var field in typeof(PrefabLockerClient).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            var value = field.GetValue(_client)?.ToString() ?? "";
            Assert.DoesNotContain("s3cret", value);
            Assert.DoesNotContain("tok-", value);
        }
    }

    /// <summary>
    /// Status 200 alone is not a login: a missing token, an empty one or a null document returns
    /// false, and the next request goes out without an Authorization header.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"Token\":\"\"}")]
    [InlineData("null")]
    public async Task A_login_answer_without_a_token_is_no_login(string body)
    {
        _server.Script = r => r.Path == "Auth/login" ? LoopbackResponse.Json(body) : new LoopbackResponse(200);
        Assert.False(await _client.AuthenticateAsync("anna", "pw"));
        await _client.LockPrefabAsync("anna", "a.prefab");
        Assert.Null(_server.Requests.Last().Header("Authorization"));
    }

    [Fact]
    public async Task An_unreachable_service_fails_every_operation_once_each()
    {
        // Port 0 makes the system choose a free port. Once the listener stops, nothing answers
        // there and connections are refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // A plain increment is enough here, as each call is awaited before the next begins.
        var errors = 0;
        using var client = new PrefabLockerClient(Project, () => errors++,
            new Uri($"http://127.0.0.1:{port}/prefab_locker/"), new SocketsHttpHandler());

        Assert.False(await client.AuthenticateAsync("anna", "pw"));
        Assert.Null(await client.GetLockedPrefabsAsync());
        Assert.False(await client.LockPrefabAsync("anna", "a.prefab"));
        Assert.False(await client.UnlockPrefabAsync("a.prefab"));
        Assert.False(await client.IsPrefabLockedAsync("a.prefab"));
        Assert.Equal("Unknown", await client.GetLockedPrefabUserAsync("a.prefab"));
        // Six operations and six callbacks: none fails silently and none reports twice.
        Assert.Equal(6, errors);
    }

    /// <summary>
    /// The answer depends on the path in each request, so a result delivered to the wrong caller
    /// breaks the alternation of true at even and false at odd indices.
    /// </summary>
    [Fact]
    public async Task Overlapping_operations_on_one_client_each_get_their_own_answer()
    {
        _server.Script = r => new LoopbackResponse(200, r.Query("prefabPath") == "locked.prefab" ? "true" : "false");
        var calls = Enumerable.Range(0, 20)
            .Select(i => _client.IsPrefabLockedAsync(i % 2 == 0 ? "locked.prefab" : "free.prefab")).ToArray();
        var results = await Task.WhenAll(calls);
        for (var i = 0; i < results.Length; i++) Assert.Equal(i % 2 == 0, results[i]);
    }

    /// <summary>
    /// Boxes the different result types as object, so one theory can compare them by their text.
    /// The names must match those in Answers; an unknown one throws.
    /// </summary>
    private async Task<object?> Run(string operation) => operation switch
    {
        "login" => await _client.AuthenticateAsync("anna", "pw"),
        "list" => await _client.GetLockedPrefabsAsync(),
        "lock" => await _client.LockPrefabAsync("anna", "a.prefab"),
        "unlock" => await _client.UnlockPrefabAsync("a.prefab"),
        "locked" => await _client.IsPrefabLockedAsync("a.prefab"),
        "user" => await _client.GetLockedPrefabUserAsync("a.prefab"),
        _ => throw new ArgumentException(operation),
    };

    private static async Task WaitUntil(Func<bool> condition)
    {
        var waits = 0;
        while (!condition() && waits++ < 6000) await Task.Delay(10); // a minute at the least, however busy the machine
        // Evaluates the condition once more, so running out of waits fails the test here and does
        // not let it continue on a false assumption.
        Assert.True(condition());
    }
}
