/*
 * Runs a ConfigFileServer from the command line until Ctrl+C. Options are read first, then the
 * settings file is found, and only then is the port opened, so a bad option or missing file ends
 * the run before anything listens. The exit code is 2 for a bad option, 1 for a missing file or a
 * port that cannot be opened, and 0 otherwise.
 */
using System.Globalization;
using ConfigServer;

// Serves the game's remote settings from a JSON file on this machine, for trying the mediation modes by hand.
// Usage: dotnet run --project tools/ConfigServer [-- --port 8765] [--file tools/ConfigServer/config.json]

int port = 8765;
string? file = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // A port that fails this guard, such as 0, 65536 or +80, falls to the default case and
        // ends the run.
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p is > 0 and < 65536:
            port = p;
            i++;
            break;
        case "--file" when i + 1 < args.Length:
            file = args[++i];
            break;
        case "--help" or "-h":
            Console.WriteLine("Usage: ConfigServer [--port N] [--file PATH]   (defaults: 8765, tools/ConfigServer/config.json)");
            return 0;
        default:
            Console.Error.WriteLine($"ConfigServer: unknown or incomplete option '{args[i]}' (try --help)");
            return 2;
    }
}

file ??= new[] { Path.Combine("tools", "ConfigServer", "config.json"), Path.Combine(AppContext.BaseDirectory, "config.json") }
    .FirstOrDefault(File.Exists);
if (file == null || !File.Exists(file))
{
    Console.Error.WriteLine($"ConfigServer: no settings file{(file != null ? " at " + file : "")}; give one with --file");
    return 1;
}

using var server = new ConfigFileServer(file, port, Console.Out);
try { server.Start(); }
catch (System.Net.HttpListenerException e)
{
    Console.Error.WriteLine($"ConfigServer: cannot listen on 127.0.0.1:{port}: {e.Message}");
    return 1;
}
Console.WriteLine($"Serving {Path.GetFullPath(file)} at {server.Url}");
Console.WriteLine("Edit the file and start the game again to see it follow. Ctrl+C stops the server.");
var stop = new TaskCompletionSource();
// Cancelling the default kill lets the await finish, so the using disposes the server;
// TrySetResult tolerates a second Ctrl+C.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
await stop.Task;
return 0;
