using System.Net;
using System.Text;
using System.Text.Json;

namespace ConfigServer;

/// <summary>
/// Serves one JSON file of remote settings over HTTP on the loopback address only. The file is read afresh for
/// every request, so an edit shows in the next game that starts. A file that is not a flat JSON object of strings
/// is answered with a server error (which the game treats as a failed fetch), and said so on the console.
/// </summary>
public sealed class ConfigFileServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly string _file;
    private readonly TextWriter _out;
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
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            try { Answer(context); }
            catch (Exception e) when (e is HttpListenerException or IOException) { _out.WriteLine($"  (the game hung up: {e.Message})"); }
        }
    }

    private void Answer(HttpListenerContext context)
    {
        var response = context.Response;
        var path = context.Request.Url?.AbsolutePath ?? "/";
        int status;
        string body;
        if (context.Request.HttpMethod != "GET") (status, body) = (405, "{\"error\":\"only GET\"}");
        else if (path is not ("/" or "/config.json")) (status, body) = (404, "{\"error\":\"ask for /config.json\"}");
        else (status, body) = Read();
        var bytes = Encoding.UTF8.GetBytes(body);
        response.StatusCode = status;
        response.ContentType = "application/json; charset=utf-8";
        response.ContentLength64 = bytes.Length;
        response.OutputStream.Write(bytes);
        response.Close();
        _out.WriteLine($"{DateTime.Now:HH:mm:ss} {context.Request.HttpMethod} {path} -> {status}{(status == 200 ? " " + Compact(body) : "")}");
    }

    private (int, string) Read()
    {
        try
        {
            var text = File.ReadAllText(_file);
            if (Check(text) is { } problem)
            {
                _out.WriteLine($"  {_file}: {problem}; answering with an error so the game keeps its own modes");
                return (500, "{\"error\":\"the settings file is not a JSON object of strings\"}");
            }
            return (200, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _out.WriteLine($"  could not read {_file}: {e.Message}");
            return (500, "{\"error\":\"the settings file could not be read\"}");
        }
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
        if (_listener.IsListening) _listener.Stop();
        _listener.Close();
        try { _serving?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
