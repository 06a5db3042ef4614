using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>
/// What one GET of the layer brought back: the body, or why there is none. The error is the layer's own text, safe
/// for a log line as it is (any address in it went through <see cref="CorvantisHttp.ForLog"/>).
/// </summary>
public readonly record struct HttpFetch(string? Body, string? Error, int Status = 0)
{
    public static HttpFetch Failed(string error, int status = 0) => new(null, error, status);
}

/// <summary>
/// The layer's requests to the maker's services. Every address must be https, or plain http to this machine itself;
/// redirects are followed only where the request's own rule allows the new address, never from https to http, and
/// the authorization headers go only to the address they were meant for; an answer larger than its cap is refused
/// after reading no more than the cap.
/// </summary>
public static class CorvantisHttp
{
    /// <summary>Most bytes a version answer or a full document may have; a real document stays far below.</summary>
    public const int MaxDocumentBytes = 1024 * 1024;

    /// <summary>Redirects followed for one request at most.</summary>
    public const int MaxRedirects = 3;

    /// <summary>https anywhere, or plain http to a loopback address of this machine.</summary>
    public static bool IsAllowedServiceAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && IsAllowedServiceAddress(uri);

    public static bool IsAllowedServiceAddress(Uri uri) =>
        uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);

    public const string ServiceAddressRule = "only https, or plain http on this machine, is accepted";

    /// <summary>The same scheme, host and port.</summary>
    public static bool SameOrigin(Uri a, Uri b) =>
        a.Scheme == b.Scheme && a.Port == b.Port && string.Equals(a.Host, b.Host, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// An address for a log line: scheme, host and path (never the query), made safe and short. A real address has
    /// no blanks or control characters, so those are percent-encoded: no sentence can hide in it.
    /// </summary>
    public static string ForLog(string? url)
    {
        var address = CorvantisRemoteConfig.AddressWithoutQuery(url ?? "");
        var sb = new StringBuilder(Math.Min(address.Length, 200));
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in address.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format)
            {
                var n = rune.EncodeToUtf8(bytes);
                foreach (var b in bytes[..n]) sb.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
            else sb.Append(rune.ToString());
        }
        return LogText.Outside(sb.ToString(), 160);
    }

    /// <summary>
    /// One GET. <paramref name="mayFollow"/> says whether a redirect from one address to the next may be followed
    /// (it is asked only for a target of the same scheme that passes <see cref="IsAllowedServiceAddress(Uri)"/>);
    /// <paramref name="authorize"/> adds the layer's headers to a request, and is used only on the first address
    /// and on addresses of its origin.
    /// </summary>
    public static async Task<HttpFetch> GetAsync(string url, Func<Uri, Uri, bool> mayFollow, Action<HttpRequestMessage>? authorize,
        int maxBytes, float timeoutSeconds, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var first) || !IsAllowedServiceAddress(first))
            return HttpFetch.Failed("refused: " + ServiceAddressRule);
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(TimeSpan.FromSeconds(Math.Max(0.1, timeoutSeconds)));
        try
        {
            var handler = CorvantisHost.HttpHandler();
            switch (handler)
            {
                case SocketsHttpHandler sockets: sockets.AllowAutoRedirect = false; break;
                case HttpClientHandler classic: classic.AllowAutoRedirect = false; break;
            }
            using var client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
            var current = first;
            for (var hop = 0; ; hop++)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, current);
                if (authorize != null && SameOrigin(current, first)) authorize(request);
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
                // A handler that followed a redirect on its own must have stayed where this request may go.
                var answered = response.RequestMessage?.RequestUri ?? current;
                if (answered != current && !MayGo(current, answered, mayFollow))
                    return HttpFetch.Failed("redirected to " + ForLog(answered.AbsoluteUri) + ", which is not followed");
                if (IsRedirect(response.StatusCode))
                {
                    var location = response.Headers.Location;
                    if (location == null) return HttpFetch.Failed(Status(response) + " without an address", (int)response.StatusCode);
                    var target = location.IsAbsoluteUri ? location : new Uri(answered, location);
                    if (!MayGo(answered, target, mayFollow))
                        return HttpFetch.Failed("redirected to " + ForLog(target.AbsoluteUri) + ", which is not followed");
                    if (hop + 1 > MaxRedirects) return HttpFetch.Failed("more than " + MaxRedirects.ToString(CultureInfo.InvariantCulture) + " redirects");
                    current = target;
                    continue;
                }
                if (!response.IsSuccessStatusCode) return HttpFetch.Failed(Status(response), (int)response.StatusCode);
                var read = await ReadCappedAsync(response.Content, maxBytes, timeout.Token).ConfigureAwait(false);
                return read with { Status = (int)response.StatusCode };
            }
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return HttpFetch.Failed("timed out");
        }
        catch (Exception e)
        {
            return HttpFetch.Failed(e.GetType().Name);
        }
    }

    private static bool MayGo(Uri from, Uri to, Func<Uri, Uri, bool> mayFollow) =>
        to.Scheme == from.Scheme && IsAllowedServiceAddress(to) && mayFollow(from, to);

    private static bool IsRedirect(HttpStatusCode code) => (int)code is >= 300 and < 400 and not 304;

    private static string Status(HttpResponseMessage response) => "HTTP " + ((int)response.StatusCode).ToString(CultureInfo.InvariantCulture);

    /// <summary>The body as text, or a refusal once more than <paramref name="maxBytes"/> bytes have come.</summary>
    public static async Task<HttpFetch> ReadCappedAsync(HttpContent content, int maxBytes, CancellationToken token)
    {
        if (content.Headers.ContentLength is { } declared && declared > maxBytes)
            return HttpFetch.Failed(TooLarge(maxBytes));
        using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var kept = new MemoryStream();
        var buffer = new byte[16 * 1024];
        while (true)
        {
            var read = await stream.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, maxBytes + 1L - kept.Length)), token).ConfigureAwait(false);
            if (read == 0) break;
            kept.Write(buffer, 0, read);
            if (kept.Length > maxBytes) return HttpFetch.Failed(TooLarge(maxBytes));
        }
        return new HttpFetch(Decode(kept.GetBuffer().AsSpan(0, (int)kept.Length), content.Headers.ContentType), null);
    }

    public static string TooLarge(int maxBytes) => "the answer is larger than " + SizeText(maxBytes) + " and was refused";

    public static string SizeText(long bytes) =>
        bytes % (1024 * 1024) == 0 ? (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB"
        : bytes % 1024 == 0 ? (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB"
        : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    /// <summary>A byte-order mark first, then the declared charset, else UTF-8.</summary>
    private static string Decode(ReadOnlySpan<byte> bytes, MediaTypeHeaderValue? type)
    {
        foreach (var bom in new Encoding[] { new UTF8Encoding(true), new UTF32Encoding(false, true), new UnicodeEncoding(false, true), new UnicodeEncoding(true, true) })
        {
            var preamble = bom.Preamble;
            if (preamble.Length > 0 && bytes.StartsWith(preamble)) return bom.GetString(bytes[preamble.Length..]);
        }
        var encoding = Encoding.UTF8;
        if (type?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
            }
        }
        return encoding.GetString(bytes);
    }
}
