using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace WardPals.Bench;

/// <summary>
/// One block of a screen's steady frames and the floors drawn right after it: the block's median frame, and each
/// floor's frame times. <paramref name="UniqueArt"/> is no floor of a bar but a measure beside it: the same quads, each
/// sampling texels of its own from a page-sized texture as the game samples its art (what that costs this machine).
/// </summary>
internal sealed record FloorBlock(double GameMs, List<double> SameQuads, List<double> Replay, List<double> UniqueArt);

/// <summary>
/// The bare program kept open beside the game (its `serve` mode), drawing the floors of each block of the game's
/// frames while the game waits (the game's --bench-floors). Under software GL on a shared machine a frame's cost moves
/// by a third within minutes; drawn seconds apart from the frames they are set beside, on the same number of llvmpipe
/// threads, game and floor see the same machine, and the median of many blocks' ratios leaves the odd burst out.
/// </summary>
internal sealed class FloorServer : IDisposable
{
    /// <summary>The game's blocks and each floor beside them are this many frames (the game's BenchFloors agrees).</summary>
    public const int BlockFrames = 30;

    private readonly Process _bare;
    private readonly StringBuilder _bareErrors = new();

    private FloorServer(Process bare)
    {
        _bare = bare;
        bare.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_bareErrors) _bareErrors.AppendLine(e.Data); };
        bare.BeginErrorReadLine();
        if (bare.StandardOutput.ReadLine() != "ready") throw new InvalidOperationException($"the bare program did not start serving floors:\n{Errors()}");
    }

    public static FloorServer Start(string? xvfb, bool display, string bare, int width, int height, string font) =>
        new(RoomsBench.Process(xvfb, display, bare, ["serve", $"{width}", $"{height}", font], stdin: true));

    /// <summary>
    /// Runs the game to its end, answering each block it names with its floors (kept under the block's screen in
    /// <paramref name="blocks"/>); returns the game's output. Throws when the game fails.
    /// </summary>
    public string RunBeside(Process game, Dictionary<string, List<FloorBlock>> blocks)
    {
        using (game)
        {
            var err = game.StandardError.ReadToEndAsync();
            var output = new StringBuilder();
            while (game.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith("bench-floors ", StringComparison.Ordinal))
                {
                    output.AppendLine(line);
                    continue;
                }
                // bench-floors SCREEN GAME_MS QUADS AREA REPLAY
                var p = line.Split(' ', 6);
                var sameQuads = Ask($"quads {p[3]} {p[4]} {BlockFrames}");
                var uniqueArt = Ask($"unique {p[3]} {p[4]} {BlockFrames}");
                var replay = p[5] != "-" ? Ask($"replay {p[5]} {BlockFrames}") : new List<double>();
                if (!blocks.TryGetValue(p[1], out var list)) blocks[p[1]] = list = new List<FloorBlock>();
                list.Add(new FloorBlock(double.Parse(p[2], CultureInfo.InvariantCulture), sameQuads, replay, uniqueArt));
                game.StandardInput.WriteLine("go");
                game.StandardInput.Flush();
            }
            game.WaitForExit();
            if (game.ExitCode != 0) throw new InvalidOperationException($"the game failed ({game.ExitCode}):\n{output}\n{err.Result}");
            return output.ToString();
        }
    }

    private List<double> Ask(string request)
    {
        _bare.StandardInput.WriteLine(request);
        _bare.StandardInput.Flush();
        var answer = _bare.StandardOutput.ReadLine();
        if (answer == null || !answer.StartsWith("samples ", StringComparison.Ordinal))
            throw new InvalidOperationException($"the bare program answered '{answer}' to '{request}':\n{Errors()}");
        return answer["samples ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToList();
    }

    private string Errors()
    {
        lock (_bareErrors) return _bareErrors.ToString();
    }

    public void Dispose()
    {
        try
        {
            _bare.StandardInput.WriteLine("quit");
            _bare.StandardInput.Close();
        }
        catch (IOException) { }
        if (!_bare.WaitForExit(10_000)) _bare.Kill(entireProcessTree: true);
        _bare.Dispose();
    }
}
