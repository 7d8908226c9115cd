/*
 * Fetches the game's string settings and keeps them readable between fetches. Attach must come
 * before FetchConfigs, and the address must be known by then too. The request runs on a worker
 * task that hands back either values or a reason; Complete is then posted to the hub, swaps in the
 * new dictionary, writes or reads the kept copy, and raises FetchCompleted last. Downloaded bytes
 * and the kept copy go through the same Parse, so both obey the same rules.
 */
using System.Net.Http.Headers;
using System.Text.Json;

namespace WardPals.Platform.Services;

/// <summary>
/// Remote settings over HTTP: one GET of a flat JSON object of strings from the authored address (or the host's
/// override), with a timeout and a size limit. A good answer is kept in the user's data folder (temporary file and
/// rename) for later runs. A failed fetch (no address, refused, server error, timeout, too big, not an object of
/// strings) falls back on that copy (Cached) or on nothing (Default). The completion is raised on the main thread.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IServiceAttach, IDisposable
{
    public const string CacheFileName = "remote-config.json";

    /// <summary>
    /// A blank override is stored as null, so it cannot hide the authored address.
    /// </summary>
    private readonly string? _override;
    private readonly HttpClient _http;
    private string? _authored;
    private ServiceHub? _hub;
    /// <summary>
    /// Replaced as a whole by Complete, not edited in place. It starts empty, so lookups give the
    /// caller's default until a fetch completes.
    /// </summary>
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public HttpRemoteConfigService(string cacheFolder, string? addressOverride = null, HttpMessageHandler? handler = null)
    {
        CachePath = Path.Combine(cacheFolder, CacheFileName);
        _override = string.IsNullOrWhiteSpace(addressOverride) ? null : addressOverride;
        // A handler passed in stays the caller's to dispose; Dispose here ends only the client.
        _http = handler != null ? new HttpClient(handler, disposeHandler: false) : new HttpClient();
        _http.Timeout = Timeout.InfiniteTimeSpan; // our own token times the whole fetch, body included
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public string CachePath { get; }
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>
    /// Inclusive limit: with the default, a body of 65536 bytes is accepted and one of 65537 is
    /// refused.
    /// </summary>
    public int MaxBytes { get; set; } = 64 * 1024;
    /// <summary>Tests and headless runs: fetch only from an override, never from the address in the content.</summary>
    public bool IgnoreAuthoredAddress { get; set; }
    public string? Address => _override ?? (IgnoreAuthoredAddress ? null : _authored);
    /// <summary>The fetch under way (its completion still to be applied in a frame), or the last one.</summary>
    public Task? Fetching { get; private set; }
    public ConfigOrigin LastOrigin { get; private set; } = ConfigOrigin.Default;
    /// <summary>
    /// The view reads the service's current dictionary at each lookup, so one obtained before a
    /// fetch sees the values that fetch brings.
    /// </summary>
    public IRemoteConfigValues AppConfig => new Values(this);

    public void Attach(ServiceHub hub) => _hub = hub;

    public void UseAuthoredAddress(string address) => _authored = string.IsNullOrWhiteSpace(address) ? null : address;

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : notnull where TApp : notnull
    {
        var hub = _hub ?? throw new InvalidOperationException("remote configuration is not attached to a running game");
        // Read before the task starts, so a later change of address does not affect the fetch
        // under way.
        var address = Address;
        Fetching = Task.Run(async () =>
        {
            var result = await Fetch(address).ConfigureAwait(false);
            // The worker only queues the result; the settings and the cache file are touched in
            // Complete, away from this thread.
            hub.Post(() => Complete(result));
        });
    }

    /// <summary>
    /// Exactly one half of the result is non-null. Expected failures come back as a reason instead
    /// of an exception, so Complete still gets posted and listeners hear of them.
    /// </summary>
    private async Task<(Dictionary<string, string>? Values, string? Why)> Fetch(string? address)
    {
        if (address == null) return (null, "no address to fetch from");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (null, $"'{address}' is not an http or https address");
        using var cts = new CancellationTokenSource(FetchTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            // Returns once the headers are in, so a bad status or an oversized declared length is
            // turned down before the body is read.
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, $"the server answered {(int)response.StatusCode}");
            // The length is null when the server declares none, and that comparison is false; the
            // read loop below then enforces the limit.
            if (response.Content.Headers.ContentLength > MaxBytes) return (null, $"the answer is over {MaxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                // Tested before writing, so the buffer never outgrows the limit: 60000 bytes held
                // plus a chunk of 8192 makes 68192, over 65536, and the fetch fails.
                if (buffer.Length + n > MaxBytes) return (null, $"the answer is over {MaxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            return Parse(buffer.ToArray(), out var values) is { } why ? (null, why) : (values, null);
        }
        catch (OperationCanceledException) { return (null, $"no answer within {FetchTimeout.TotalSeconds:0.###} s"); }
        catch (HttpRequestException e) { return (null, e.Message); }
        catch (IOException e) { return (null, e.Message); }
    }

    /// <summary>Null when the bytes are a JSON object whose values are all strings; otherwise why not.</summary>
    internal static string? Parse(byte[] bytes, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "the answer is not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // One non-string value rejects the whole object. For {"a":"1","b":2} the
                // dictionary already holds "a" at this point, so callers must ignore it whenever a
                // reason is returned.
                if (p.Value.ValueKind != JsonValueKind.String) return $"the value of '{p.Name}' is not a string";
                // The indexer lets a repeated name through, the last one winning, where Add would
                // throw.
                values[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e) { return "the answer is not valid JSON: " + e.Message; }
    }

    private void Complete((Dictionary<string, string>? Values, string? Why) result)
    {
        ConfigResponse response;
        if (result.Values != null)
        {
            _values = result.Values;
            // A failed save is only logged; the fetch still counts as Remote and Success.
            SaveCache(result.Values);
            response = new ConfigResponse(ConfigOrigin.Remote, ConfigStatus.Success);
        }
        else
        {
            _hub?.Log.Info($"remote config: fetch failed ({result.Why})");
            var cached = LoadCache();
            // Values from an earlier fetch are dropped here as well, in favour of the kept copy or
            // an empty set.
            _values = cached ?? new Dictionary<string, string>(StringComparer.Ordinal);
            // The status stays Failed even when cached values are in use; the origin tells the two
            // cases apart.
            response = new ConfigResponse(cached != null ? ConfigOrigin.Cached : ConfigOrigin.Default, ConfigStatus.Failed);
        }
        LastOrigin = response.RequestOrigin;
        // Raised last, so a handler already sees the new values and LastOrigin.
        FetchCompleted?.Invoke(response);
    }

    /// <summary>
    /// Null means no usable copy: absent, unreadable or rejected by Parse. A valid but empty object
    /// gives an empty dictionary, which still counts as Cached.
    /// </summary>
    private Dictionary<string, string>? LoadCache()
    {
        try
        {
            if (!File.Exists(CachePath)) return null;
            if (Parse(File.ReadAllBytes(CachePath), out var values) is { } why)
            {
                _hub?.Log.Warning($"remote config: the kept copy {CachePath} is unusable ({why}); ignored");
                return null;
            }
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _hub?.Log.Warning($"remote config: could not read {CachePath}: {e.Message}");
            return null;
        }
    }

    private void SaveCache(Dictionary<string, string> values)
    {
        string temp = CachePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(CachePath)!);
            // The inner block closes the file before the move, since an open handle that shares
            // nothing can block the rename.
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, values);
                // Forced to disk before the rename, so the real name does not come to point at
                // half-written content.
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, CachePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _hub?.Log.Warning($"remote config: could not keep a copy in {CachePath}: {e.Message}");
        }
    }

    public void Dispose() => _http.Dispose();

    private sealed class Values(HttpRemoteConfigService service) : IRemoteConfigValues
    {
        /// <summary>
        /// The null test comes first because a dictionary lookup throws on a null key.
        /// </summary>
        public string GetString(string key, string defaultValue = "") =>
            key != null && service._values.TryGetValue(key, out var v) ? v : defaultValue;
    }
}
