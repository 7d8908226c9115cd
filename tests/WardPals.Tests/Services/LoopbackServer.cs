/*
 * Accepts connections on a background task and answers each on a task of its own, so a reply held
 * back does not hold up the next request. A connection gets one exchange: read to the blank line
 * that ends the headers, count it, ask the test's delegate for bytes, write them and close. The
 * token cancelled by Dispose runs through all of these waits.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace WardPals.Tests.Services;

/// <summary>
/// A tiny HTTP server on 127.0.0.1 (a free port the system picks) that answers every request with what the test
/// chose: raw bytes, or nothing until the test lets it go or the server is disposed.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Func<CancellationToken, Task<byte[]?>> _answer;
    private int _requests;

    public LoopbackServer(Func<CancellationToken, Task<byte[]?>> answer)
    {
        _answer = answer;
        // Must come before Serve accepts and before Url is read: port 0 becomes a real number once
        // the listener has started.
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/config.json";
    public int Requests => Volatile.Read(ref _requests);

    public static LoopbackServer Answering(byte[] response) => new(_ => Task.FromResult<byte[]?>(response));

    public static byte[] Response(int status, string body, bool withLength = true, string headers = "") =>
        Response(status, Encoding.UTF8.GetBytes(body), withLength, headers);

    /// <param name="headers">More header lines, each ending in CRLF.</param>
    public static byte[] Response(int status, byte[] body, bool withLength = true, string headers = "")
    {
        // Content-Length counts bytes, not characters. Without it, the client learns where the
        // body ends from the closing of the connection.
        var head = $"HTTP/1.1 {status} {(status == 200 ? "OK" : "Oops")}\r\nContent-Type: application/json\r\n" + headers +
                   (withLength ? $"Content-Length: {body.Length}\r\n" : "") + "Connection: close\r\n\r\n";
        return Encoding.ASCII.GetBytes(head).Concat(body).ToArray();
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Dispose makes a pending accept fail in one of these ways, which ends the loop
            // quietly.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => Answer(client));
        }
    }

    private async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var seen = new List<byte>();
                var buffer = new byte[1024];
                while (!EndsWithBlankLine(seen))
                {
                    int n = await stream.ReadAsync(buffer, _stop.Token);
                    // The client closed before its headers were complete, so the request is
                    // neither counted nor answered.
                    if (n == 0) return;
                    seen.AddRange(buffer.AsSpan(0, n).ToArray());
                }
                // Counted before the answer is awaited, so a request whose reply is held back
                // shows too.
                Interlocked.Increment(ref _requests);
                var reply = await _answer(_stop.Token);
                // Null closes the connection without a byte sent.
                if (reply != null) await stream.WriteAsync(reply, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
        }
    }

    private static bool EndsWithBlankLine(List<byte> b) =>
        b.Count >= 4 && b[^4] == '\r' && b[^3] == '\n' && b[^2] == '\r' && b[^1] == '\n';

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
