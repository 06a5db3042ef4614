using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Plugins.PrefabLocker.Requests;

namespace Plugins.PrefabLocker;

/// <summary>
/// REST client of the template lock service used by editing tools: one object per project. Every operation is
/// asynchronous, never throws and turns a failure into the error callback plus a neutral result.
/// The client neither logs nor keeps the user's credentials; after login the token lives only in the
/// HTTP client's default authorization header.
/// </summary>
public sealed class PrefabLockerClient : IDisposable
{
    /// <summary>The lock service's default address; every request path is relative to it.</summary>
    public const string BaseAddress = "https://tools.corvantis.example/prefab_locker/";

    /// <summary>What <see cref="GetLockedPrefabUserAsync"/> yields when the holder cannot be learned.</summary>
    public const string UnknownUser = "Unknown";

    private static readonly JsonSerializerOptions ReadOptions = new() { PropertyNameCaseInsensitive = true };

    private readonly string _projectId;
    private readonly Action? _onError;
    private readonly HttpClient _httpClient;

    public PrefabLockerClient(string projectId, Action? onError)
        : this(projectId, onError, new Uri(BaseAddress), new HttpClientHandler())
    {
    }

    /// <summary>Client of a lock service at another address, through the given message handler (tests, other hosts).</summary>
    public PrefabLockerClient(string projectId, Action? onError, Uri baseAddress, HttpMessageHandler handler)
    {
        ArgumentNullException.ThrowIfNull(projectId);
        ArgumentNullException.ThrowIfNull(baseAddress);
        ArgumentNullException.ThrowIfNull(handler);
        _projectId = projectId;
        _onError = onError;
        var address = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        _httpClient = new HttpClient(handler, disposeHandler: true) { BaseAddress = address };
    }

    /// <summary>How long one request may take before it fails (the HTTP client's own time-out).</summary>
    public TimeSpan Timeout
    {
        get => _httpClient.Timeout;
        set => _httpClient.Timeout = value;
    }

    /// <summary>Cancels every request of this client still in flight; those operations fail as usual.</summary>
    public void CancelPendingRequests() => _httpClient.CancelPendingRequests();

    public async Task<bool> AuthenticateAsync(string username, string password)
    {
        try
        {
            using var response = await _httpClient.PostAsync("Auth/login", Json(new LoginRequest(username, password)))
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return false;
            var body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            var answer = JsonSerializer.Deserialize<AuthResponse>(body, ReadOptions);
            if (answer == null) return false;
            // An answer without a token would otherwise install "Bearer " and report a login that is none.
            if (string.IsNullOrWhiteSpace(answer.Token)) return Fail(false);
            _httpClient.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", answer.Token);
            return true;
        }
        catch (Exception)
        {
            return Fail(false);
        }
    }

    /// <summary>The service's list of locked templates, passed through unread; null on failure.</summary>
    public async Task<string?> GetLockedPrefabsAsync()
    {
        try
        {
            using var response = await _httpClient.GetAsync("Lock/get_locked_prefabs_list").ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Fail<string?>(null);
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return Fail<string?>(null);
        }
    }

    public async Task<bool> LockPrefabAsync(string name, string prefabPath)
    {
        try
        {
            using var response = await _httpClient
                .PostAsync("Lock/lock_prefab", Json(new PrefabUnlockRequest(name, prefabPath, _projectId)))
                .ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            return Fail(false);
        }
    }

    public async Task<bool> UnlockPrefabAsync(string prefabPath)
    {
        try
        {
            using var response = await _httpClient
                .PostAsync("Lock/unlock_prefab?projectId=" + Escape(_projectId),
                    Json(new PrefabLockRequest(prefabPath, _projectId)))
                .ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception)
        {
            return Fail(false);
        }
    }

    /// <summary>
    /// Whether the template is locked: true or false as the service answers; false too when that could not be learned
    /// (no answer, an error status, a body that is no boolean), which the error callback tells apart.
    /// </summary>
    public async Task<bool> IsPrefabLockedAsync(string prefabPath)
    {
        try
        {
            using var response = await _httpClient.GetAsync(QueryFor("Lock/is_prefab_locked", prefabPath))
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Fail(false);
            var body = (await response.Content.ReadAsStringAsync().ConfigureAwait(false)).Trim();
            if (string.Equals(body, "true", StringComparison.OrdinalIgnoreCase)) return true;
            if (string.Equals(body, "false", StringComparison.OrdinalIgnoreCase)) return false;
            return Fail(false);
        }
        catch (Exception)
        {
            return Fail(false);
        }
    }

    /// <summary>The name of the user holding the template's lock, as the service gives it; "Unknown" on failure.</summary>
    public async Task<string> GetLockedPrefabUserAsync(string prefabPath)
    {
        try
        {
            using var response = await _httpClient.GetAsync(QueryFor("Lock/get_locked_prefab_user", prefabPath))
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return Fail(UnknownUser);
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            return Fail(UnknownUser);
        }
    }

    public void Dispose() => _httpClient.Dispose();

    private string QueryFor(string path, string prefabPath) =>
        path + "?prefabPath=" + Escape(prefabPath) + "&projectId=" + Escape(_projectId);

    // Query components are percent-encoded as RFC 3986 unreserved characters only, UTF-8 for the rest.
    private static string Escape(string? value) => Uri.EscapeDataString(value ?? "");

    private static StringContent Json<T>(T body) =>
        new(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json");

    private T Fail<T>(T neutral)
    {
        try
        {
            _onError?.Invoke();
        }
        catch (Exception)
        {
            // The caller's callback must not turn into an exception of the operation.
        }
        return neutral;
    }
}
