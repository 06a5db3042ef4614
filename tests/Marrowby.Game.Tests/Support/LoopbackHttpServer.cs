using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Marrowby.Game.Tests.Support;

/// <summary>One request as the loopback server received it.</summary>
public sealed record LoopbackRequest(string Method, string RawUrl, IReadOnlyDictionary<string, string> Headers, string Body)
{
    /// <summary>The path below the server's root, without the query.</summary>
    public string Path => RawUrl.Split('?')[0];

    /// <summary>The query's values, percent-decoded by the test itself (not by the listener).</summary>
    public string? Query(string name)
    {
        var q = RawUrl.Contains('?') ? RawUrl[(RawUrl.IndexOf('?') + 1)..] : "";
        foreach (var pair in q.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var key = eq < 0 ? pair : pair[..eq];
            if (key == name) return eq < 0 ? "" : Uri.UnescapeDataString(pair[(eq + 1)..]);
        }
        return null;
    }

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;
}

/// <summary>An answer of the loopback server. <see cref="Hang"/> holds the request open until the server stops.</summary>
public sealed record LoopbackResponse(int Status, string Body = "", string ContentType = "text/plain")
{
    public bool Hang { get; init; }
    public static LoopbackResponse Hanging => new(200) { Hang = true };
    public static LoopbackResponse Json(string body, int status = 200) => new(status, body, "application/json");
}

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering every request through a script. Nothing leaves the
/// machine; tests point clients at <see cref="BaseAddress"/>.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackResponse> script, string rootPath = "/")
    {
        Script = script;
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var root = rootPath.EndsWith('/') ? rootPath : rootPath + "/";
            BaseAddress = new Uri($"http://127.0.0.1:{port}{root}");
            _listener.Prefixes.Clear();
            _listener.Prefixes.Add(BaseAddress.AbsoluteUri);
            try
            {
                _listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        _loop = Task.Run(Loop);
    }

    public Uri BaseAddress { get; }
    public Func<LoopbackRequest, LoopbackResponse> Script { get; set; }
    public ConcurrentQueue<LoopbackRequest> Requests { get; } = new();

    public LoopbackRequest Single() => Assert.Single(Requests);

    private async Task Loop()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception)
            {
                return;
            }
            _ = Task.Run(() => Answer(context));
        }
    }

    private async Task Answer(HttpListenerContext context)
    {
        try
        {
            string body;
            using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                body = await reader.ReadToEndAsync();
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string? key in context.Request.Headers.AllKeys)
                if (key != null) headers[key] = context.Request.Headers[key] ?? "";
            var root = BaseAddress.AbsolutePath;
            var raw = context.Request.RawUrl ?? "";
            if (raw.StartsWith(root, StringComparison.Ordinal)) raw = raw[root.Length..];
            var request = new LoopbackRequest(context.Request.HttpMethod, raw, headers, body);
            Requests.Enqueue(request);
            LoopbackResponse answer;
            try
            {
                answer = Script(request);
            }
            catch (Exception e)
            {
                answer = new LoopbackResponse(500, "script failed: " + e.Message);
            }
            if (answer.Hang)
            {
                try
                {
                    await Task.Delay(Timeout.Infinite, _stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
                context.Response.Abort();
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.ContentType;
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client went away (cancelled or timed out): nothing to answer.
        }
    }

    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (Exception)
        {
        }
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
        catch (Exception)
        {
        }
    }
}
