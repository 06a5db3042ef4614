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

    /// <summary>Extra response headers (a redirect's "Location", for one).</summary>
    public IReadOnlyDictionary<string, string>? Headers { get; init; }

    /// <summary>When set, the body is <see cref="Body"/> padded with blanks to this many bytes, written in pieces; <see cref="DeclareLength"/> says whether its length is sent first.</summary>
    public long? FillerBytes { get; init; }
    public bool DeclareLength { get; init; } = true;

    public static LoopbackResponse Hanging => new(200) { Hang = true };
    public static LoopbackResponse Json(string body, int status = 200) => new(status, body, "application/json");
    public static LoopbackResponse Redirect(string location, int status = 302) =>
        new(status) { Headers = new Dictionary<string, string> { ["Location"] = location } };
    /// <summary><paramref name="body"/> followed by blanks up to <paramref name="bytes"/> bytes in all (a large but valid JSON text).</summary>
    public static LoopbackResponse Filler(long bytes, bool declareLength, string body = "") =>
        new(200, body, "application/json") { FillerBytes = bytes, DeclareLength = declareLength };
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

    /// <param name="host">"127.0.0.1", or "localhost" for a server that answers to that name (still this machine only).</param>
    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackResponse> script, string rootPath = "/", string host = "127.0.0.1")
    {
        if (host is not ("127.0.0.1" or "localhost")) throw new ArgumentException("Loopback servers only.", nameof(host));
        Script = script;
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            var root = rootPath.EndsWith('/') ? rootPath : rootPath + "/";
            BaseAddress = new Uri($"http://{host}:{port}{root}");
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
            context.Response.StatusCode = answer.Status;
            context.Response.ContentType = answer.ContentType;
            foreach (var (name, value) in answer.Headers ?? new Dictionary<string, string>())
                context.Response.Headers[name] = value;
            if (answer.FillerBytes is { } filler)
            {
                await WriteFiller(context.Response, answer.Body, filler, answer.DeclareLength);
                return;
            }
            var bytes = Encoding.UTF8.GetBytes(answer.Body);
            context.Response.ContentLength64 = bytes.Length;
            await context.Response.OutputStream.WriteAsync(bytes);
            context.Response.Close();
        }
        catch (Exception)
        {
            // The client went away (cancelled or timed out): nothing to answer.
        }
    }

    /// <summary>Bytes of filler bodies written so far (a client that stops reading makes the writes fail).</summary>
    public long FillerBytesWritten => Interlocked.Read(ref _fillerWritten);
    private long _fillerWritten;

    private async Task WriteFiller(HttpListenerResponse response, string body, long bytes, bool declareLength)
    {
        if (declareLength) response.ContentLength64 = bytes;
        else response.SendChunked = true;
        var piece = Encoding.ASCII.GetBytes(new string(' ', 64 * 1024));
        try
        {
            var head = Encoding.UTF8.GetBytes(body);
            await response.OutputStream.WriteAsync(head, _stop.Token);
            Interlocked.Add(ref _fillerWritten, head.Length);
            for (long sent = head.Length; sent < bytes && !_stop.IsCancellationRequested; sent += piece.Length)
            {
                var n = (int)Math.Min(piece.Length, bytes - sent);
                await response.OutputStream.WriteAsync(piece.AsMemory(0, n), _stop.Token);
                Interlocked.Add(ref _fillerWritten, n);
            }
            response.Close();
        }
        catch (Exception)
        {
            response.Abort();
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
