/*
 * Follows remote settings along their whole path: the service fetches JSON over HTTP in the
 * background, a later frame applies the outcome on the game's thread, and a log line says whether
 * fresh, cached or default values are in use. Tests build a game on a temporary folder, usually
 * with a LoopbackServer at the other end, then call Fetched before they look. A fresh answer
 * changes the AdManager's three modes and leaves a copy in the folder. After a failure the service
 * falls back on that copy, or on the defaults, and the modes stay as they were.
 */
using WardPals.Game.Services;
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Game.Testing;
using static WardPals.Tests.Services.ServicesFixture;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Services;

/// <summary>Remote settings fetched over HTTP from a real server on loopback: what is applied, logged and kept.</summary>
public class RemoteConfigTests
{
    /// <summary>
    /// This and the next two are compared with whole log lines, so a change to the logged wording
    /// has to be made here as well.
    /// </summary>
    private const string Fresh = "New settings loaded this session; updated values accordingly.";
    private const string FromCache = "No settings loaded this session; using cached values from a previous session.";
    private const string Defaults = "No settings loaded this session; using default values.";
    /// <summary>
    /// The modes before anything is applied, in the order Modes lists them: banner, interstitial,
    /// rewarded. Finding them after a fetch means that it changed nothing.
    /// </summary>
    private static readonly string[] Authored = { "AdMobUnity", "AdMobUnity", "UnityAdMob" };

    /// <summary>
    /// One folder serves as both the service's cache place and the game's data folder, so a second
    /// game on the same folder finds what the first one kept.
    /// </summary>
    private static TestDriver Game(string folder, string? address, TimeSpan? timeout = null) =>
        Start(s => s.RemoteConfig = new HttpRemoteConfigService(folder, address) { FetchTimeout = timeout ?? TimeSpan.FromSeconds(5) }, dataFolder: folder);

    /// <summary>
    /// The cast holds because the games here are started with this class in the slot.
    /// </summary>
    private static HttpRemoteConfigService Service(TestDriver game) => (HttpRemoteConfigService)game.Services.RemoteConfig;

    /// <summary>Waits for the fetch to come back (no sleeping: the task ends when the answer or the timeout does), then lets a frame apply it.</summary>
    private static async Task Fetched(TestDriver game)
    {
        // The fetch begins while the game starts, so the task is there without a frame having been
        // stepped. Its end alone changes no mode; the frame below does that.
        await Service(game).Fetching!;
        game.Frames(1);
    }

    private static string[] Modes(TestDriver game) => new[] { game.Ads().adMediationBanner, game.Ads().adMediationInterstitial, game.Ads().adMediationRewarded };

    /// <summary>
    /// Each row holds a name, the raw response, the log line and the modes expected. A fresh answer
    /// sets the three modes together, so a missing key becomes an empty string and does not keep
    /// the authored value: sending just the interstitial as Unity gives "", "Unity", "". A failed
    /// fetch leaves the authored ones. The two huge bodies go over the size limit, once with the
    /// length announced and once where reading alone can reveal it.
    /// </summary>
    public static TheoryData<string, byte[], string, string[]> Answers => new()
    {
        { "all three", LoopbackServer.Response(200, """{"adMediationBanner":"Unity","adMediationInterstitial":"AdMob","adMediationRewarded":"UnityAdMob"}"""), Fresh,
            new[] { "Unity", "AdMob", "UnityAdMob" } },
        { "one key", LoopbackServer.Response(200, """{"adMediationInterstitial":"Unity"}"""), Fresh, new[] { "", "Unity", "" } },
        { "other keys too", LoopbackServer.Response(200, """{"adMediationBanner":"AdMob","colour":"blue"}""", withLength: false), Fresh, new[] { "AdMob", "", "" } },
        { "server error", LoopbackServer.Response(500, """{"adMediationBanner":"Unity"}"""), Defaults, Authored },
        { "garbage", LoopbackServer.Response(200, "<html>not json{{"), Defaults, Authored },
        { "a number", LoopbackServer.Response(200, """{"adMediationBanner":3}"""), Defaults, Authored },
        { "a list", LoopbackServer.Response(200, """["Unity"]"""), Defaults, Authored },
        { "huge, said up front", LoopbackServer.Response(200, """{"adMediationBanner":"Unity","pad":" """ + new string('x', 200_000) + "\"}"), Defaults, Authored },
        { "huge, not said", LoopbackServer.Response(200, """{"adMediationBanner":"Unity","pad":" """ + new string('x', 200_000) + "\"}", withLength: false), Defaults, Authored },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public async Task A_fresh_answer_sets_the_three_modes_and_anything_else_is_a_failed_fetch(string what, byte[] answer, string logged, string[] modes)
    {
        using var server = LoopbackServer.Answering(answer);
        using var folder = new TempFolder();
        using var game = Game(folder.Path, server.Url);
        Assert.Equal(Authored, Modes(game)); // nothing changes before the answer is applied on the main thread

        await Fetched(game);

        // One request and no more: a failed fetch has not been tried again by now. The row's name
        // is the message when this fails.
        Assert.True(server.Requests == 1, what);
        Assert.Contains(logged, game.Log.Lines);
        Assert.Equal(modes, Modes(game));
        // A copy is kept for a fresh answer alone, so a server error or an unusable body must
        // leave no file behind.
        Assert.Equal(logged == Fresh, File.Exists(Path.Combine(folder.Path, HttpRemoteConfigService.CacheFileName)));
        // Whatever the outcome, no half-finished temporary file of the cache may remain.
        Assert.False(File.Exists(Path.Combine(folder.Path, HttpRemoteConfigService.CacheFileName + WardPals.Platform.Storage.AtomicFile.TempSuffix)));
    }

    [Fact]
    public async Task A_server_that_never_answers_times_out_as_a_failed_fetch()
    {
        // the handler answers nothing until the server is stopped
        using var server = new LoopbackServer(async token => { await NeverUntil(token); return null; });
        using var folder = new TempFolder();
        // Short enough to keep the test quick; the same span comes back as 0.3 s in the expected
        // log line.
        using var game = Game(folder.Path, server.Url, TimeSpan.FromMilliseconds(300));
        await Fetched(game);
        Assert.Contains(Defaults, game.Log.Lines);
        Assert.Contains(game.Log.Lines, l => l.StartsWith("remote config: fetch failed (no answer within 0.3 s)", StringComparison.Ordinal));
        Assert.Equal(Authored, Modes(game));
    }

    /// <summary>Answers every request itself and counts those that reached the HTTP stack.</summary>
    private sealed class CountingHandler(string body) : HttpMessageHandler
    {
        /// <summary>
        /// Raised where the HTTP client runs and read by the test, hence the interlocked add and
        /// the volatile read.
        /// </summary>
        private int _sent;
        public int Sent => Volatile.Read(ref _sent);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Interlocked.Increment(ref _sent);
            return Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(body) });
        }
    }

    [Fact]
    public async Task Nobody_listening_on_this_machine_ends_the_fetch_before_the_http_stack_and_a_listener_gets_its_request()
    {
        // A port just let go refuses; a listener that is never asked to accept still takes the connection.
        var gone = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Starting and stopping makes the system pick a port and let it go again, which gives a
        // known number with nobody behind it.
        gone.Start();
        int refusing = ((System.Net.IPEndPoint)gone.LocalEndpoint).Port;
        gone.Stop();
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        try
        {
            // The refusing port must end with 0 requests sent and the default values, the
            // listening one with 1 request and fresh values. In the second case the answer still
            // comes from the handler; the listener merely lets the connection be made.
            foreach (var (port, listens) in new[] { (refusing, false), (((System.Net.IPEndPoint)listener.LocalEndpoint).Port, true) })
            {
                var handler = new CountingHandler("""{"adMediationBanner":"Unity"}""");
                using var folder = new TempFolder();
                using var game = Start(s => s.RemoteConfig = new HttpRemoteConfigService(folder.Path, $"http://127.0.0.1:{port}/config.json", handler), dataFolder: folder.Path);
                await Fetched(game);
                Assert.Equal(listens ? 1 : 0, handler.Sent);
                Assert.Contains(listens ? Fresh : Defaults, game.Log.Lines);
                if (!listens) Assert.Contains(game.Log.Lines, l => l.StartsWith("remote config: fetch failed (Connection refused (127.0.0.1:", StringComparison.Ordinal));
            }
        }
        finally { listener.Stop(); }
    }

    [Fact]
    public async Task A_copy_kept_by_an_earlier_run_makes_a_later_failure_cached_and_changes_nothing()
    {
        using var folder = new TempFolder();
        // Both are disposed at the end of this block, so the second game finds nothing in use by
        // the first, just the copy its fresh answer left in the folder.
        using (var server = LoopbackServer.Answering(LoopbackServer.Response(200, """{"adMediationBanner":"Unity","adMediationInterstitial":"Unity","adMediationRewarded":"Unity"}""")))
        using (var first = Game(folder.Path, server.Url))
        {
            await Fetched(first);
            Assert.Equal(new[] { "Unity", "Unity", "Unity" }, Modes(first));
        }

        // An error status with an empty body fails the fetch, which sends the service to the copy
        // from the first run.
        using var broken = LoopbackServer.Answering(LoopbackServer.Response(503, ""));
        using var second = Game(folder.Path, broken.Url);
        await Fetched(second);
        Assert.Contains(FromCache, second.Log.Lines);
        Assert.Equal(ConfigOrigin.Cached, Service(second).LastOrigin);
        Assert.Equal(Authored, Modes(second)); // the service holds the old values, but only fresh ones are applied
        Assert.Equal("Unity", second.Services.RemoteConfig.AppConfig.GetString("adMediationBanner", ""));
    }

    [Fact]
    public async Task An_answer_after_the_manager_was_disabled_is_never_applied()
    {
        // Lets the test choose when the reply leaves. The option keeps SetResult from running the
        // server's waiting code inside the test's own call.
        var release = new TaskCompletionSource<byte[]?>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new LoopbackServer(_ => release.Task);
        using var folder = new TempFolder();
        using var game = Game(folder.Path, server.Url);
        game.Frames(1);
        // Switched off while the reply is still held back, so the answer is certain to arrive
        // after it. Releasing the reply first would make this a race.
        game.Component<RemoteConfigManager>("Managers/RemoteConfigManager").Enabled = false;

        release.SetResult(LoopbackServer.Response(200, """{"adMediationBanner":"Unity","adMediationInterstitial":"Unity","adMediationRewarded":"Unity"}"""));
        await Fetched(game);
        // Two more frames, so that an answer applied late would still be caught.
        game.Frames(2);

        Assert.Equal(ConfigOrigin.Remote, Service(game).LastOrigin); // the service did get it
        Assert.DoesNotContain(Fresh, game.Log.Lines);
        Assert.Equal(Authored, Modes(game));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/config.json")]
    [InlineData("not an address")]
    public async Task Only_http_and_https_addresses_are_fetched(string address)
    {
        using var folder = new TempFolder();
        // No server is needed. An address of another scheme and one that is no address at all end
        // alike: the fetch task still completes, so Fetched can wait for it.
        using var game = Game(folder.Path, address);
        await Fetched(game);
        Assert.Contains(Defaults, game.Log.Lines);
        Assert.Contains(game.Log.Lines, l => l.Contains("is not an http or https address", StringComparison.Ordinal));
    }

    /// <summary>
    /// Unity differs from the authored mode in all three places, so these values cannot be mistaken
    /// for the defaults.
    /// </summary>
    private const string KeptCopy = """{"adMediationBanner":"Unity","adMediationInterstitial":"Unity","adMediationRewarded":"Unity"}""";

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("file://host/config.json")]
    [InlineData("data:application/json,{}")]
    public async Task A_redirect_the_client_cannot_follow_ends_the_fetch_with_a_line_and_the_kept_copy_in_use(string location)
    {
        using var folder = new TempFolder();
        // Written before the game starts, because the fetch begins with it and reads the copy when
        // it fails.
        File.WriteAllText(Path.Combine(folder.Path, HttpRemoteConfigService.CacheFileName), KeptCopy);
        using var server = LoopbackServer.Answering(LoopbackServer.Response(302, "", headers: $"Location: {location}\r\n"));
        using var game = Game(folder.Path, server.Url);

        await Fetched(game);

        // Just the beginning is fixed, since the reason in the brackets may differ from one
        // location to the next.
        Assert.Contains(game.Log.Lines, l => l.StartsWith("remote config: fetch failed (", StringComparison.Ordinal));
        Assert.Contains(FromCache, game.Log.Lines);
        Assert.Equal(ConfigOrigin.Cached, Service(game).LastOrigin);
        // The kept values are in the service's settings, which is where a fallback shows; the
        // modes are not changed by it.
        Assert.Equal("Unity", game.Services.RemoteConfig.AppConfig.GetString("adMediationBanner", ""));
    }

    /// <summary>
    /// The kinds HostileFiles lists, plus a regular file that is too large, which the test writes
    /// itself.
    /// </summary>
    public static TheoryData<string> HostileCopies => new([.. WardPals.Tests.Platform.HostileFiles.Kinds, "just over 64 KiB"]);

    [Theory]
    [MemberData(nameof(HostileCopies))]
    public async Task A_kept_copy_that_is_not_a_small_regular_file_is_left_alone_and_the_fetch_ends_on_the_defaults(string kind)
    {
        using var folder = new TempFolder();
        var copy = Path.Combine(folder.Path, HttpRemoteConfigService.CacheFileName);
        // Takes the closing brace off, adds a pad as long as the limit and closes it again. The
        // result is still valid JSON and the pad alone reaches the limit, so size is the one
        // reason left to refuse it.
        if (kind == "just over 64 KiB") File.WriteAllText(copy, KeptCopy[..^1] + ",\"pad\":\"" + new string('x', HttpRemoteConfigService.DefaultMaxBytes) + "\"}");
        else WardPals.Tests.Platform.HostileFiles.Make(kind, copy);
        // A preference stored beside the copy. Reading it back at the end shows that the bad copy
        // does not keep the game from its other stored values.
        File.WriteAllText(Path.Combine(folder.Path, WardPals.Platform.Storage.PreferenceStore.FileName), """{ "GDPR": 1 }""");
        using var server = LoopbackServer.Answering(LoopbackServer.Response(503, ""));
        using var game = Game(folder.Path, server.Url);

        // The copy is read where the fetch runs; the frame that applies the outcome touches no file.
        await WardPals.Tests.Platform.HostileFiles.Finishes(() => Service(game).Fetching!, "the fetch");
        // Opening a named pipe for reading waits until something writes to it, so a read that
        // slipped into this frame would hold up the game's thread.
        WardPals.Tests.Platform.HostileFiles.Finishes(() => game.Frames(1), "the frame after it");

        Assert.Contains(Defaults, game.Log.Lines);
        // The warning has to contain the path, so that a reader of the log can find the file.
        Assert.Contains(game.Log.Entries, e => e.Level == WardPals.Platform.Diagnostics.LogLevel.Warning && e.Message.Contains(copy, StringComparison.Ordinal));
        Assert.Equal(Authored, Modes(game));
        // Left alone means not replaced: the pipe must still be a pipe after the fetch, and no
        // other kind may have turned into one.
        Assert.Equal(WardPals.Platform.Storage.FileKind.Of(copy) == WardPals.Platform.Storage.FileKindValue.Pipe, kind == "named pipe");
        Assert.Equal(1, game.Preferences.GetInt("GDPR"));
    }

    [Theory]
    [InlineData(null, "http://127.0.0.1:8765/config.json")]
    [InlineData("https://config.example/wardpals.json", "https://config.example/wardpals.json")]
    public void The_address_authored_in_the_content_is_used_unless_the_host_overrides_it(string? hostOverride, string used)
    {
        using var folder = new TempFolder();
        // the fetch itself fails fast: nothing is asked of these addresses before the test ends
        using var game = Start(s => s.RemoteConfig = new HttpRemoteConfigService(folder.Path, hostOverride) { FetchTimeout = TimeSpan.FromMilliseconds(1) }, dataFolder: folder.Path);
        // Null keeps the address from the content, and a given one wins over it. The fetch is not
        // awaited, because Address is known as soon as the game has started.
        Assert.Equal(used, Service(game).Address);
    }

    [Fact]
    public async Task A_mode_from_the_server_decides_the_next_interstitial()
    {
        using var server = LoopbackServer.Answering(LoopbackServer.Response(200, """{"adMediationInterstitial":"Unity"}"""));
        using var folder = new TempFolder();
        using var game = Game(folder.Path, server.Url);
        await Fetched(game);
        // The order matters: the mode is applied by Fetched first, then the ads are initialized
        // and given 2 s, and the show comes last, so it goes by the mode from the server.
        game.Ads().Initialize();
        game.Advance(2f);
        game.Ads().ShowInterstitial();
        // With no overlay up this compares with null and fails as an ordinary mismatch, without an
        // exception.
        Assert.Equal("Unity", game.Overlay(OverlayKind.Interstitial)?.Owner);
    }

    private static Task NeverUntil(CancellationToken token)
    {
        // Nothing completes this task but the token. Cancelling it, as the server's Dispose does,
        // ends the wait with an exception the server swallows; without the registration the
        // connection would stay open after the test.
        var never = new TaskCompletionSource();
        token.Register(() => never.TrySetCanceled(token));
        return never.Task;
    }
}
