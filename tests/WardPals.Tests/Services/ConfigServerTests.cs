/*
 * Runs the config file server on a loopback port and checks it from two sides. Some tests start a
 * whole game that fetches its settings from the server, and others send raw bytes over a socket to
 * see the exact status. Serve finds a port and starts the server; GameAfterFetch waits for the
 * fetch and then runs a frame, so the ad modes can be read on return. The served file is changed
 * while the server runs, and later requests are expected to see the new content.
 */
using System.Net;
using System.Net.Sockets;
using ConfigServer;
using WardPals.Platform.Hosting;
using WardPals.Platform.Services;
using WardPals.Game.Testing;
using static WardPals.Tests.Services.ServicesFixture;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Services;

/// <summary>The config server under tools/, as a person uses it: edit the file, start the game, watch it follow.</summary>
public class ConfigServerTests
{
    /// <summary>
    /// A server on a port nobody holds. The system names a free port and the server binds it a moment later: a test
    /// running beside this one may take that port in between (an outgoing connection's own end is one), so a port
    /// found taken is given up for another rather than failing the test.
    /// </summary>
    private static ConfigFileServer Serve(string file)
    {
        // Attempts 1 to 19 move on to a new port when theirs is taken. On the 20th the filter no
        // longer matches and the exception reaches the test, as does any failure with another
        // cause at any attempt.
        for (int attempt = 1; ; attempt++)
        {
            var server = new ConfigFileServer(file, FreePort());
            try
            {
                server.Start();
                return server;
            }
            catch (HttpListenerException e) when (attempt < 20 && IsPortTaken(e))
            {
                server.Dispose();
            }
        }
    }

    /// <summary>
    /// The error number for a taken port depends on the system, so the Windows code, 98 and 48 are
    /// all accepted, with the message text as a last resort.
    /// </summary>
    private static bool IsPortTaken(HttpListenerException e) =>
        e.ErrorCode is (int)SocketError.AddressAlreadyInUse or 98 or 48 // EADDRINUSE on Linux and macOS
        || e.Message.Contains("already in use", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Binding to port 0 lets the system choose. The probe has to be stopped before the server can
    /// bind, which opens the short gap that Serve's retries cover.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private static async Task<TestDriver> GameAfterFetch(string folder, string url)
    {
        var game = Start(s => s.RemoteConfig = new HttpRemoteConfigService(folder, url), dataFolder: folder);
        // Awaiting the fetch alone is not enough: its answer reaches the managers in the frame run
        // next. The caller owns the returned game and disposes it.
        await ((HttpRemoteConfigService)game.Services.RemoteConfig).Fetching!;
        game.Frames(1);
        return game;
    }

    [Fact]
    public async Task The_game_follows_a_mode_changed_in_the_served_file_at_its_next_start()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "config.json");
        File.WriteAllText(file, """{ "adMediationBanner": "AdMob", "adMediationInterstitial": "Unity", "adMediationRewarded": "" }""");
        using var server = Serve(file);

        // The block disposes the first game before the second one starts on the same folder. The
        // empty rewarded mode counts as a set value and is not replaced by a default.
        using (var game = await GameAfterFetch(folder.Path, server.Url))
            Assert.Equal(("AdMob", "Unity", ""), (game.Ads().adMediationBanner, game.Ads().adMediationInterstitial, game.Ads().adMediationRewarded));

        // The server is not restarted, so the second game sees the new interstitial mode only if
        // the file is read again.
        File.WriteAllText(file, """{ "adMediationBanner": "AdMob", "adMediationInterstitial": "AdMob", "adMediationRewarded": "" }""");
        using var next = await GameAfterFetch(folder.Path, server.Url);
        Assert.Equal("AdMob", next.Ads().adMediationInterstitial);
        next.Ads().Initialize();
        next.Advance(2f);
        next.Ads().ShowInterstitial();
        Assert.Equal("AdMob", next.Overlay(OverlayKind.Interstitial)?.Owner);
    }

    [Fact]
    public async Task A_broken_file_is_served_as_an_error_so_the_game_keeps_what_it_has()
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "config.json");
        // This is valid JSON, but its value is a number and not text. The server answers 500, and
        // the game keeps the mode it started with.
        File.WriteAllText(file, """{ "adMediationBanner": 1 }""");
        using var server = Serve(file);
        using var game = await GameAfterFetch(folder.Path, server.Url);
        Assert.Contains("remote config: fetch failed (the server answered 500)", game.Log.Lines);
        Assert.Equal("AdMobUnity", game.Ads().adMediationBanner);
    }

    /// <summary>One request as raw bytes on its own connection; the status of the answer and its body, or 0 when none came.</summary>
    private static async Task<(int Status, string Body)> Send(int port, string request)
    {
        // A plain socket lets the tests send broken or cut-off requests that an HTTP client would
        // not produce.
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request));
        // Closes only the sending side. The server sees that no more bytes will come, while the
        // answer can still be read.
        client.Client.Shutdown(SocketShutdown.Send);
        using var reader = new StreamReader(stream);
        using var give = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        string answer;
        // Reading to the end needs the server to close the connection, which is why Get asks for
        // "Connection: close". A server that stays silent for 20 s or breaks the connection off
        // counts as no answer.
        try { answer = await reader.ReadToEndAsync(give.Token); }
        catch (Exception e) when (e is OperationCanceledException or IOException) { return (0, ""); }
        // From "HTTP/1.1 404 Not Found" the second part is 404. An empty answer splits into one
        // part and gives 0.
        var parts = answer.Split(' ', 3);
        int status = parts.Length > 1 && int.TryParse(parts[1], out var s) ? s : 0;
        // The body starts after the blank line, four characters past the place where it is found.
        int bodyAt = answer.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        return (status, bodyAt < 0 ? "" : answer[(bodyAt + 4)..]);
    }

    private static string Get(string path = "/config.json") => $"GET {path} HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n";

    /// <summary>
    /// A POST that gives no length gets 411, while one with a length gets as far as the method
    /// check and 405. The head cut short ends inside its Host line and expects 0, meaning no answer
    /// at all.
    /// </summary>
    public static TheoryData<string, string, int> Requests => new()
    {
        // what, the raw request, the status it gets
        { "a HEAD", "HEAD /config.json HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n", 200 },
        { "a POST without a body", "POST /config.json HTTP/1.1\r\nHost: 127.0.0.1\r\n\r\n", 411 },
        { "a POST with a body", "POST /config.json HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 2\r\nConnection: close\r\n\r\n{}", 405 },
        { "a DELETE", "DELETE /config.json HTTP/1.1\r\nHost: 127.0.0.1\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", 405 },
        { "another path", Get("/secrets"), 404 },
        { "a broken head", "GET\r\n\r\n", 400 },
        { "a head cut short", "GET /config.json HTTP/1.1\r\nHost: 12", 0 },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public async Task Whatever_one_request_does_the_next_is_still_answered(string what, string request, int status)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "config.json");
        File.WriteAllText(file, """{ "adMediationBanner": "Unity" }""");
        using var server = Serve(file);
        int port = server.Port;

        var first = await Send(port, request);
        Assert.True(first.Status == status, $"{what}: answered {first.Status}");
        if (what == "a HEAD") Assert.Equal("", first.Body);
        // Three good requests follow on new connections, and each must return the file's text
        // unchanged, so a bad request may leave nothing behind that harms a later one.
        for (int i = 0; i < 3; i++)
            Assert.Equal((200, """{ "adMediationBanner": "Unity" }"""), await Send(port, Get()));
    }

    [Theory]
    [InlineData("1 GB")]
    [InlineData("just over 64 KiB")]
    [InlineData("named pipe")]
    public async Task A_file_the_game_would_not_take_is_an_error_and_the_server_answers_on(string what)
    {
        using var folder = new TempFolder();
        var file = Path.Combine(folder.Path, "config.json");
        switch (what)
        {
            case "1 GB": WardPals.Tests.Platform.HostileFiles.Sparse(file, WardPals.Tests.Platform.HostileFiles.Gigabyte, "\"}"); break;
            case "named pipe": WardPals.Tests.Platform.HostileFiles.Fifo(file); break;
            // The filler alone fills the game's limit and the JSON around it adds 10 bytes. The
            // text is well formed, so its size is the only reason to refuse it.
            default: File.WriteAllText(file, "{\"pad\":\"" + new string('x', HttpRemoteConfigService.DefaultMaxBytes) + "\"}"); break;
        }
        using var server = Serve(file);
        int port = server.Port;

        Assert.Equal(500, (await Send(port, Get())).Status);
        // The delete matters for the named pipe: writing to the same path without it would open
        // the pipe, not make a regular file.
        File.Delete(file);
        File.WriteAllText(file, """{ "adMediationRewarded": "AdMob" }""");
        // The same server must recover once the file is good again, without a restart.
        Assert.Equal(200, (await Send(port, Get())).Status);
    }
}
