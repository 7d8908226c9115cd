using System.Net;
using System.Text;
using System.Text.Json;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;

namespace ConfigServer;

/// <summary>
/// Serves one JSON file of remote settings over HTTP on the loopback address only. The file is read afresh for
/// every request, so an edit shows in the next game that starts. A file that is not a flat JSON object of strings,
/// is larger than the game takes (64 KiB) or is not a regular file is answered with a server error (which the game
/// treats as a failed fetch), and said so on the console. Only GET and HEAD are served; whatever one request does,
/// the server goes on answering the next.
/// </summary>
public sealed class ConfigFileServer : IDisposable
{
    /// <summary>The game takes no larger answer, so no larger file is worth reading.</summary>
    public const int MaxFileBytes = RemoteConfigAnswer.MaxBytes;

    private readonly HttpListener _listener = new();
    private readonly string _file;
    private readonly TextWriter _out;
    private readonly object _outLock = new();
    private Task? _serving;

    public ConfigFileServer(string file, int port, TextWriter? output = null)
    {
        _file = Path.GetFullPath(file);
        _out = output ?? TextWriter.Null;
        Port = port;
        _listener.Prefixes.Add($"http://127.0.0.1:{port}/");
    }

    public int Port { get; }
    public string Url => $"http://127.0.0.1:{Port}/config.json";

    public void Start()
    {
        _listener.Start();
        _serving = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is ObjectDisposedException || !_listener.IsListening) { return; }
            catch (Exception e)
            {
                // A request the listener itself refused (no length on a POST, a broken head): the next one still comes.
                Say($"  (a request was refused before it reached us: {e.Message})");
                continue;
            }
            // Each on its own, so a client that reads slowly holds up nobody else.
            _ = Task.Run(() => Handle(context));
        }
    }

    private void Handle(HttpListenerContext context)
    {
        try { Answer(context); }
        catch (Exception e)
        {
            Say($"  (answering {context.Request.HttpMethod} {context.Request.Url?.AbsolutePath} failed: {e.Message})");
            try
            {
                context.Response.StatusCode = 500;
                context.Response.Close();
            }
            // Half an answer is out already: the connection goes, the server stays.
            catch (Exception) { try { context.Response.Abort(); } catch (Exception) { } }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = request.Url?.AbsolutePath ?? "/";
        int status;
        string body;
        bool head = request.HttpMethod == "HEAD";
        if (request.HttpMethod is not ("GET" or "HEAD"))
        {
            (status, body) = (405, "{\"error\":\"only GET and HEAD\"}");
            response.AddHeader("Allow", "GET, HEAD");
        }
        else if (path is not ("/" or "/config.json")) (status, body) = (404, "{\"error\":\"ask for /config.json\"}");
        else (status, body) = Read();
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        if (!head) response.OutputStream.Write(bytes);
        response.Close();
        Say($"{DateTime.Now:HH:mm:ss} {request.HttpMethod} {path} -> {status}{(status == 200 && !head ? " " + Compact(body) : "")}");
    }

    private (int, string) Read()
    {
        try
        {
            var text = Encoding.UTF8.GetString(RegularFile.ReadAll(_file, MaxFileBytes));
            if (Check(text) is { } problem)
            {
                Say($"  {_file}: {problem}; answering with an error so the game keeps its own modes");
                return (500, "{\"error\":\"the settings file is not a JSON object of strings\"}");
            }
            return (200, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Say($"  could not serve {_file}: {e.Message}");
            return (500, "{\"error\":\"the settings file could not be read, or is larger than the game takes\"}");
        }
    }

    private void Say(string line)
    {
        lock (_outLock) _out.WriteLine(line);
    }

    /// <summary>Null when the text is a flat JSON object whose values are all strings.</summary>
    public static string? Check(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
                if (p.Value.ValueKind != JsonValueKind.String) return $"the value of '{p.Name}' is not a string";
            return null;
        }
        catch (JsonException e) { return "not valid JSON (" + e.Message + ")"; }
    }

    private static string Compact(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return JsonSerializer.Serialize(doc.RootElement);
    }

    public void Dispose()
    {
        // Close alone: on Unix, Stop and then Close each take the listener off its port, and the second one binds
        // the port again for a moment, which throws when another program has taken it in between.
        _listener.Close();
        try { _serving?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
