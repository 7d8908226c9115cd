using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text.Json;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;

namespace WardPals.Game.Services.Local;

/// <summary>
/// Remote settings over HTTP: one GET of a flat JSON object of strings from the authored address (or the host's
/// override), with a timeout and a size limit. A good answer is kept in the user's data folder (temporary file and
/// rename) for later runs. A failed fetch (no address, refused, server error, timeout, too big, not an object of
/// strings, or anything else going wrong) falls back on that copy (Cached) or on nothing (Default), with one log line.
/// The network and the disk are only touched off the main thread; the completion is raised on the main thread.
/// </summary>
public sealed class HttpRemoteConfigService : IRemoteConfigService, IServiceAttach, IDisposable
{
    public const string CacheFileName = "remote-config.json";

    private readonly string? _override;
    private readonly HttpMessageHandler? _handler;
    private readonly object _httpLock = new();
    private HttpClient? _http;
    private string? _authored;
    private ServiceOverlays? _hub;
    private Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public HttpRemoteConfigService(string cacheFolder, string? addressOverride = null, HttpMessageHandler? handler = null)
    {
        CachePath = Path.Combine(cacheFolder, CacheFileName);
        _override = string.IsNullOrWhiteSpace(addressOverride) ? null : addressOverride;
        _handler = handler;
    }

    // Made by the first fetch, on its worker: the HTTP stack and the TLS and crypto libraries it brings load there,
    // not on the way to the first frame.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private HttpClient Http()
    {
        lock (_httpLock)
        {
            if (_http != null) return _http;
            _http = _handler != null ? new HttpClient(_handler, disposeHandler: false) : new HttpClient();
            _http.Timeout = Timeout.InfiniteTimeSpan; // our own token times the whole fetch, body included
            return _http;
        }
    }

    public event Action<ConfigResponse>? FetchCompleted;

    public string CachePath { get; }
    public TimeSpan FetchTimeout { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>The largest answer taken, and so the largest kept copy read back.</summary>
    public const int DefaultMaxBytes = RemoteConfigAnswer.MaxBytes;

    public int MaxBytes { get; set; } = DefaultMaxBytes;
    /// <summary>Tests and headless runs: fetch only from an override, never from the address in the content.</summary>
    public bool IgnoreAuthoredAddress { get; set; }
    public string? Address => _override ?? (IgnoreAuthoredAddress ? null : _authored);
    /// <summary>The fetch under way (its completion still to be applied in a frame), or the last one.</summary>
    public Task? Fetching { get; private set; }
    public ConfigOrigin LastOrigin { get; private set; } = ConfigOrigin.Default;
    public IRemoteConfigValues AppConfig => new Values(this);

    public void Attach(ServiceOverlays hub) => _hub = hub;

    public void UseAuthoredAddress(string address) => _authored = string.IsNullOrWhiteSpace(address) ? null : address;

    public void FetchConfigs<TUser, TApp>(TUser userAttributes, TApp appAttributes) where TUser : notnull where TApp : notnull
    {
        var hub = _hub ?? throw new InvalidOperationException("remote configuration is not attached to a running game");
        var address = Address;
        // Everything that touches the network or the disk happens here, off the main thread; the frame only applies.
        Fetching = Task.Run(async () =>
        {
            Outcome outcome;
            try
            {
                var (answer, values, why) = await Fetch(address).ConfigureAwait(false);
                if (values != null)
                {
                    SaveCache(answer!);
                    outcome = new Outcome(values, null, null);
                }
                else outcome = new Outcome(null, why, LoadCache());
            }
            catch (Exception e)
            {
                // Whatever went wrong, the fetch ends as failed and the kept copy is still used.
                outcome = new Outcome(null, $"{e.GetType().Name}: {e.Message}", SafeLoadCache());
            }
            hub.Post(() => Complete(outcome));
        });
    }

    private sealed record Outcome(Dictionary<string, string>? Fresh, string? Why, Dictionary<string, string>? Cached);

    private async Task<(byte[]? Answer, Dictionary<string, string>? Values, string? Why)> Fetch(string? address)
    {
        if (address == null) return (null, null, "no address to fetch from");
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return (null, null, $"'{address}' is not an http or https address");
        using var cts = new CancellationTokenSource(FetchTimeout);
        try
        {
            if (uri.IsLoopback && await NobodyListens(uri, cts.Token).ConfigureAwait(false) is { } refused) return (null, null, refused);
        }
        catch (OperationCanceledException) { return (null, null, $"no answer within {FetchTimeout.TotalSeconds:0.###} s"); }
        return await Download(uri, cts).ConfigureAwait(false);
    }

    // Apart from the look for a listener, so that a fetch that never gets this far loads none of the HTTP stack's types.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private async Task<(byte[]? Answer, Dictionary<string, string>? Values, string? Why)> Download(Uri uri, CancellationTokenSource cts)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.Add(new MediaTypeWithQualityHeaderValue("application/json"));
            using var response = await Http().SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return (null, null, $"the server answered {(int)response.StatusCode}");
            if (response.Content.Headers.ContentLength > MaxBytes) return (null, null, $"the answer is over {MaxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = await body.ReadAsync(chunk, cts.Token).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > MaxBytes) return (null, null, $"the answer is over {MaxBytes} bytes");
                buffer.Write(chunk, 0, n);
            }
            var answer = buffer.ToArray();
            return Parse(answer, out var values) is { } why ? (null, null, why) : (answer, values, null);
        }
        catch (OperationCanceledException) { return (null, null, $"no answer within {FetchTimeout.TotalSeconds:0.###} s"); }
        catch (HttpRequestException e) { return (null, null, e.Message); }
        catch (IOException e) { return (null, null, e.Message); }
        // A redirect to an address the client cannot follow (file:, a bad port) comes out as a format or argument error.
        catch (Exception e)
        {
            return (null, null, $"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// Whether this machine's own address refuses a connection on the port, and if so the line that says it. The
    /// authored address is on this machine, where a player has no config server: one refused connection tells that,
    /// without loading the HTTP stack and the TLS and crypto libraries it brings (megabytes, held from the start on).
    /// Anything but a refusal is left to the HTTP client, which then connects again and says what it finds.
    /// </summary>
    private static async Task<string?> NobodyListens(Uri uri, CancellationToken token)
    {
        var host = uri.DnsSafeHost;
        EndPoint at = IPAddress.TryParse(host, out var ip) ? new IPEndPoint(ip, uri.Port) : new DnsEndPoint(host, uri.Port);
        using var socket = ip != null ? new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp) : new Socket(SocketType.Stream, ProtocolType.Tcp);
        // Told through the event's outcome, not a thrown exception: a refusal is the usual answer here, and the first
        // exception of a run costs it the runtime's unwinding machinery.
        using var connecting = new SocketAsyncEventArgs { RemoteEndPoint = at };
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        connecting.Completed += (_, _) => done.TrySetResult();
        if (socket.ConnectAsync(connecting))
            using (token.Register(() => Socket.CancelConnectAsync(connecting)))
                await done.Task.WaitAsync(token).ConfigureAwait(false);
        return connecting.SocketError == SocketError.ConnectionRefused
            ? $"{new SocketException((int)SocketError.ConnectionRefused).Message} ({host}:{uri.Port})"
            : null;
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
                if (p.Value.ValueKind != JsonValueKind.String) return $"the value of '{p.Name}' is not a string";
                values[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e) { return "the answer is not valid JSON: " + e.Message; }
    }

    private void Complete(Outcome outcome)
    {
        ConfigResponse response;
        if (outcome.Fresh != null)
        {
            _values = outcome.Fresh;
            response = new ConfigResponse(ConfigOrigin.Remote, ConfigStatus.Success);
        }
        else
        {
            _hub?.Log.Info($"remote config: fetch failed ({outcome.Why})");
            _values = outcome.Cached ?? new Dictionary<string, string>(StringComparer.Ordinal);
            response = new ConfigResponse(outcome.Cached != null ? ConfigOrigin.Cached : ConfigOrigin.Default, ConfigStatus.Failed);
        }
        LastOrigin = response.RequestOrigin;
        FetchCompleted?.Invoke(response);
    }

    private Dictionary<string, string>? SafeLoadCache()
    {
        try { return LoadCache(); }
        catch (Exception e)
        {
            _hub?.Log.Warning($"remote config: could not read {CachePath}: {e.Message}");
            return null;
        }
    }

    /// <summary>The copy kept by an earlier good fetch; never more than an answer may be, and only from a regular file.</summary>
    private Dictionary<string, string>? LoadCache()
    {
        try
        {
            if (FileKind.Of(CachePath) == FileKindValue.Missing) return null;
            if (Parse(RegularFile.ReadAll(CachePath, MaxBytes), out var values) is { } why)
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

    /// <summary>Keeps the answer exactly as it came (it was checked), so the copy is never larger than an answer may be.</summary>
    private void SaveCache(byte[] answer)
    {
        try
        {
            AtomicFile.Write(CachePath, answer);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _hub?.Log.Warning($"remote config: could not keep a copy in {CachePath}: {e.Message}");
        }
    }

    public void Dispose()
    {
        lock (_httpLock) _http?.Dispose();
    }

    private sealed class Values(HttpRemoteConfigService service) : IRemoteConfigValues
    {
        public string GetString(string key, string defaultValue = "") =>
            key != null && service._values.TryGetValue(key, out var v) ? v : defaultValue;
    }
}
