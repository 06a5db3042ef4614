using System.Collections.Concurrent;
using System.Net;
using System.Text;

namespace Marrowby.Game.Tests.Publishing;

/// <summary>
/// An HTTP handler that never touches the network: it records every request and answers it through a script. It
/// stands in for services on other machines (https, or hosts that are not loopback), which tests never contact.
/// </summary>
public sealed class FakeServiceHandler : HttpMessageHandler
{
    public readonly ConcurrentQueue<(Uri Uri, string? Authorization, string? Sign)> Requests = new();
    public Func<Uri, HttpResponseMessage> Script = _ => new HttpResponseMessage(HttpStatusCode.ServiceUnavailable);

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var sign = request.Headers.TryGetValues("X-SIGN", out var values) ? string.Join(",", values) : null;
        Requests.Enqueue((request.RequestUri!, request.Headers.Authorization?.ToString(), sign));
        var response = Script(request.RequestUri!);
        response.RequestMessage = request;
        return Task.FromResult(response);
    }

    public static HttpResponseMessage Json(string body) =>
        new(HttpStatusCode.OK) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public static HttpResponseMessage Redirect(string location)
    {
        var response = new HttpResponseMessage(HttpStatusCode.Found);
        response.Headers.Location = new Uri(location, UriKind.RelativeOrAbsolute);
        return response;
    }
}
