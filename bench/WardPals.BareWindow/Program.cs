using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

// The floor the game is measured against: a bare Raylib-cs program.
//   (no arguments)                      open the window the game opens, clear it, present one frame, report, close
//   drawn                               the same, but the frame also draws one textured, blended quad: what software GL
//                                       costs a window that draws anything at all (it compiles its draw shaders)
//   quads W H N AREA FRAMES             draw N quads from one texture over AREA screen pixels, uncapped; frame times
//   replay FILE FRAMES [FONT]           draw the very quads (and text) a frame of the game drew, uncapped; frame times
//   replay-idle FILE FPS SECONDS [FONT] the same at FPS, every frame drawn; CPU used per second
//   idle W H FPS SECONDS                clear and present at FPS; CPU used per second
//   serve W H [FONT]                    stay open and draw the floors asked for on stdin, one a line, each answered
//                                       by one line of its frame times: "quads N AREA FRAMES", "unique N AREA FRAMES"
//                                       (the same squares, each from texels of its own in a page-sized texture,
//                                       bilinearly at one texel a pixel, as the game samples its art) or
//                                       "replay FILE FRAMES"
//                                       (the bench alternates them with the game's own frames; see RoomsBench)
//   breakdown FILE FRAMES [FONT]        where a recorded frame's time goes, texture by texture: the replay (textures
//                                       sampled bilinearly, as the game's are) timed whole, with each texture's
//                                       quads left out and drawn from the floor's small texture instead, alternating
var inv = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "start";
var cream = new Color(255, 246, 229, 255);
const int ArtSide = 2048; // the side of the game's biggest atlas pages

// ---- Init ----
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
(int w, int h) = mode switch
{
    "quads" or "idle" or "serve" => (int.Parse(args[1], inv), int.Parse(args[2], inv)),
    "replay" or "replay-idle" or "breakdown" => ReplaySize(args[1]),
    _ => (1280, 720),
};
Raylib.InitWindow(w, h, "Bare window");

// ---- Update / Draw ----
switch (mode)
{
    case "quads": Quads(int.Parse(args[3], inv), double.Parse(args[4], inv), int.Parse(args[5], inv)); break;
    case "replay": Replay(args[1], int.Parse(args[2], inv), args.Length > 3 ? args[3] : null); break;
    case "replay-idle": Replay(args[1], 0, args.Length > 4 ? args[4] : null, int.Parse(args[2], inv), double.Parse(args[3], inv)); break;
    case "idle": Idle(int.Parse(args[3], inv), double.Parse(args[4], inv)); break;
    case "serve": Serve(args.Length > 3 ? args[3] : null); break;
    case "breakdown": Breakdown(args[1], int.Parse(args[2], inv), args.Length > 3 ? args[3] : null); break;
    default:
        Texture2D? quad = mode == "drawn" ? QuadsTexture() : null;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(cream);
        if (quad is { } t)
        {
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(w / 2f - 128, h / 2f - 128, 256, 256), Vector2.Zero, 0, Color.White);
            Raylib.EndBlendMode();
        }
        Raylib.EndDrawing();
        if (quad is { } loaded) Raylib.UnloadTexture(loaded);
        long shown = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using (var self = Process.GetCurrentProcess())
            Console.WriteLine($"stats: first frame shown at unix ms {shown}; peak memory {self.PeakWorkingSet64} bytes");
        break;
}

// ---- Unload ----
Raylib.CloseWindow();
return 0;

void Quads(int count, double area, int frames)
{
    var texture = QuadsTexture();
    Report(Timed(frames, () => DrawQuads(texture, count, area)));
    Raylib.UnloadTexture(texture);
}

static Texture2D QuadsTexture()
{
    var image = Raylib.GenImageChecked(256, 256, 32, 32, new Color(240, 200, 160, 255), new Color(120, 180, 220, 255));
    var texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    return texture;
}

void DrawQuads(Texture2D texture, int count, double area)
{
    // Squares of equal size, laid in rows over the screen and round again when the area is more than one screen.
    float side = count > 0 ? (float)Math.Sqrt(area / count) : 0;
    int perRow = Math.Max(1, (int)(w / Math.Max(side, 1)));
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            float x = col * side, y = row * side % Math.Max(h - side, 1);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 256, 256), new Rectangle(x, y, side, side), Vector2.Zero, 0, Color.White);
        }
        Raylib.EndBlendMode();
    }
}

// A page as big as the game's, sampled as the game samples its pages: bilinearly, at one texel a pixel.
static Texture2D ArtTexture()
{
    var image = Raylib.GenImageChecked(ArtSide, ArtSide, 16, 16, new Color(240, 200, 160, 255), new Color(120, 180, 220, 255));
    var texture = Raylib.LoadTextureFromImage(image);
    Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
    Raylib.UnloadImage(image);
    return texture;
}

// The same squares as DrawQuads, but each takes its own square of the page at its own size on screen, the squares of
// the page laid in rows and round again: what sampling a screen's worth of different art costs this machine.
void DrawUnique(Texture2D texture, int count, double area)
{
    float side = count > 0 ? (float)Math.Sqrt(area / count) : 0;
    int perRow = Math.Max(1, (int)(w / Math.Max(side, 1)));
    float from = Math.Min(side, ArtSide);
    int perPageRow = Math.Max(1, (int)(ArtSide / Math.Max(from, 1)));
    int pageRows = Math.Max(1, (int)(ArtSide / Math.Max(from, 1)));
    Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    for (int i = 0; i < count; i++)
    {
        int row = i / perRow, col = i % perRow;
        float x = col * side, y = row * side % Math.Max(h - side, 1);
        var source = new Rectangle(i % perPageRow * from, i / perPageRow % pageRows * from, from, from);
        Raylib.DrawTexturePro(texture, source, new Rectangle(x, y, side, side), Vector2.Zero, 0, Color.White);
    }
    Raylib.EndBlendMode();
}

void Replay(string file, int frames, string? fontPath, int idleFps = 0, double idleSeconds = 0)
{
    using var scene = new ReplayScene(file, fontPath);
    if (idleFps > 0) Paced(idleFps, idleSeconds, () => scene.Draw(), clear: !scene.CoversWindow);
    else Report(Timed(frames, () => scene.Draw(), clear: !scene.CoversWindow));
}

// Floors asked for one at a time while the game waits, so each is drawn close in time to the game's frames it is set
// beside. A few frames before each are not timed: the game's frames just before left the caches cold for it.
void Serve(string? fontPath)
{
    const int Warm = 4;
    var texture = QuadsTexture();
    var art = ArtTexture();
    ReplayScene? scene = null;
    Console.WriteLine("ready");
    while (Console.ReadLine() is { } line)
    {
        var p = line.Split(' ');
        List<double> samples;
        if (p is ["quads", var n, var area, var frames])
            samples = Timed(int.Parse(frames, inv), () => DrawQuads(texture, int.Parse(n, inv), double.Parse(area, inv)), warm: Warm);
        else if (p is ["unique", var un, var uarea, var uframes])
            samples = Timed(int.Parse(uframes, inv), () => DrawUnique(art, int.Parse(un, inv), double.Parse(uarea, inv)), warm: Warm);
        else if (p is ["replay", var file, var replayFrames])
        {
            if (scene?.File != file)
            {
                scene?.Dispose();
                scene = new ReplayScene(file, fontPath);
            }
            samples = Timed(int.Parse(replayFrames, inv), () => scene.Draw(), clear: !scene.CoversWindow, warm: Warm);
        }
        else if (p is ["quit"]) break;
        else { Console.WriteLine($"error: what is '{line}'?"); continue; }
        Console.WriteLine("samples " + string.Join(' ', samples.Select(x => x.ToString("0.000", inv))));
    }
    scene?.Dispose();
    Raylib.UnloadTexture(texture);
    Raylib.UnloadTexture(art);
}

// Where a recorded frame's time goes, by texture: what leaving that texture's quads out saves, and what drawing them
// from the floor's small texture (point sampled, as the same-quads floor draws) saves against sampling their own
// texture bilinearly; the whole frame from the small texture, and every texture point sampled. The variants alternate
// with the whole frame, round after round, so a change of load falls on all of them alike.
void Breakdown(string file, int frames, string? fontPath)
{
    const int Rounds = 9;
    using var scene = new ReplayScene(file, fontPath, bilinear: true);
    var small = QuadsTexture();
    bool clear = !scene.CoversWindow;
    var variants = new List<(string Name, Action Draw)>
    {
        ("whole", () => scene.Draw(asTheGame: true)),
        ("all small", () => scene.Draw(small: _ => true, smallTexture: small.Id, asTheGame: true)),
        ("point", () => scene.Draw(point: true, asTheGame: true)),
    };
    var textures = scene.QuadTextures();
    foreach (var t in textures)
    {
        variants.Add(($"-{t}", () => scene.Draw(skip: id => id == t, asTheGame: true)));
        variants.Add(($"s{t}", () => scene.Draw(small: id => id == t, smallTexture: small.Id, asTheGame: true)));
    }
    var times = variants.ToDictionary(v => v.Name, _ => new List<double>());
    for (int r = 0; r < Rounds; r++)
        foreach (var v in variants)
        {
            var t = Timed(frames, v.Draw, clear, warm: 3);
            t.Sort();
            times[v.Name].Add(t[t.Count / 2]);
        }
    double M(string name) { var l = times[name]; l.Sort(); return l[l.Count / 2]; }
    double whole = M("whole");
    Console.WriteLine(string.Create(inv, $"whole {whole:0.000} ms; every quad from the small texture {M("all small"):0.000} ms; every texture point sampled {M("point"):0.000} ms; window cleared first: {(clear ? "yes" : "no")}"));
    Console.WriteLine("texture    quads  on screen (px)  left out saves  from the small texture saves");
    foreach (var t in textures)
    {
        var (size, quads, area) = scene.DescribeTexture(t);
        Console.WriteLine(string.Create(inv, $"{size,-10} {quads,5}  {area,14:0}  {whole - M($"-{t}"),11:0.000} ms  {whole - M($"s{t}"),24:0.000} ms"));
    }
    Raylib.UnloadTexture(small);
}

void Idle(int fps, double seconds) => Paced(fps, seconds, () => { });

// Every frame drawn and presented at the given rate for a while: the CPU that costs, per second.
void Paced(int fps, double seconds, Action draw, bool clear = true)
{
    Raylib.SetTargetFPS(fps);
    void One()
    {
        Raylib.BeginDrawing();
        if (clear) Raylib.ClearBackground(cream);
        draw();
        Raylib.EndDrawing();
    }
    for (int i = 0; i < fps; i++) One(); // settle
    using var self = Process.GetCurrentProcess();
    self.Refresh();
    var cpu0 = self.TotalProcessorTime;
    var wall = Stopwatch.StartNew();
    while (wall.Elapsed.TotalSeconds < seconds) One();
    self.Refresh();
    Console.WriteLine(string.Create(inv, $"idle: {(self.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds:0.000} cores at {fps} fps; peak memory {self.PeakWorkingSet64 / 1048576.0:0} MiB"));
}

// Frames timed present to present, as the game's --stats does, after a few to warm up.
static List<double> Timed(int frames, Action draw, bool clear = true, int warm = 10)
{
    var cream = new Color(255, 246, 229, 255);
    var samples = new List<double>();
    var sw = Stopwatch.StartNew();
    double last = 0;
    for (int i = 0; i < frames + warm; i++)
    {
        Raylib.BeginDrawing();
        if (clear) Raylib.ClearBackground(cream);
        draw();
        Raylib.EndDrawing();
        double now = sw.Elapsed.TotalMilliseconds;
        if (i >= warm) samples.Add(now - last);
        last = now;
    }
    return samples;
}

static void Report(List<double> samples)
{
    samples.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frames: median {samples[samples.Count / 2]:0.000} ms, p99 {samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))]:0.000} ms"));
}

static (int, int) ReplaySize(string file)
{
    var first = File.ReadLines(file).First().Split(' ');
    return ((int)float.Parse(first[1], CultureInfo.InvariantCulture), (int)float.Parse(first[2], CultureInfo.InvariantCulture));
}

/// <summary>
/// The very quads (and text) a frame of the game drew, read from its recording, each texture a checked image of the
/// same size as the game's.
/// </summary>
internal sealed class ReplayScene : IDisposable
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly Dictionary<int, Font> _fonts = new();
    private readonly string[] _lines;
    private readonly string? _fontPath;

    public ReplayScene(string file, string? fontPath, bool bilinear = false)
    {
        File = file;
        _fontPath = fontPath;
        _lines = System.IO.File.ReadAllLines(file);
        foreach (var line in _lines.Where(l => l.StartsWith("Q ")))
        {
            var p = line.Split(' ');
            if (_textures.ContainsKey(p[1])) continue;
            var image = Raylib.GenImageChecked(int.Parse(p[2], Inv), int.Parse(p[3], Inv), 16, 16, new Color(240, 200, 160, 255), new Color(120, 180, 220, 200));
            _textures[p[1]] = Raylib.LoadTextureFromImage(image);
            if (bilinear) Raylib.SetTextureFilter(_textures[p[1]], TextureFilter.Bilinear);
            Raylib.UnloadImage(image);
        }
    }

    public string File { get; }

    /// <summary>The game leaves out the clear when an opaque backdrop covers the window ("N"); so does its replay.</summary>
    public bool CoversWindow => _lines.Contains("N");

    private Font FontFor(float px)
    {
        int size = Math.Max(1, (int)MathF.Round(px));
        if (!_fonts.TryGetValue(size, out var f))
            _fonts[size] = f = _fontPath != null && System.IO.File.Exists(_fontPath) ? Raylib.LoadFontEx(_fontPath, size, null, 0) : Raylib.GetFontDefault();
        return f;
    }

    // Read once: the floor's frames cost the drawing, not the reading of the recording.
    private readonly record struct Step(char Kind, uint Texture, float[] V, Color Colour, string Text);

    private Step[]? _steps;

    private Step[] Steps() => _steps ??= _lines.Select(line =>
    {
        var p = line.Split(' ');
        return p[0] switch
        {
            "C" when p[1] == "-" => new Step('c', 0, [], default, ""),
            "C" => new Step('C', 0, [F(p[1]), F(p[2]), F(p[3]), F(p[4])], default, ""),
            "Q" => new Step('Q', _textures[p[1]].Id, p[4..16].Select(F).ToArray(),
                            new Color(byte.Parse(p[16], Inv), byte.Parse(p[17], Inv), byte.Parse(p[18], Inv), byte.Parse(p[19], Inv)), ""),
            "T" => new Step('T', 0, [F(p[1]), F(p[2]), F(p[3]), F(p[4]), F(p[5])],
                            new Color(byte.Parse(p[6], Inv), byte.Parse(p[7], Inv), byte.Parse(p[8], Inv), byte.Parse(p[9], Inv)),
                            Encoding.UTF8.GetString(Convert.FromBase64String(p[10]))),
            _ => new Step(' ', 0, [], default, ""),
        };
    }).Where(st => st.Kind != ' ').ToArray();

    /// <summary>The textures the quads are drawn from, in the order they first come.</summary>
    public List<uint> QuadTextures() => Steps().Where(st => st.Kind == 'Q').Select(st => st.Texture).Distinct().ToList();

    /// <summary>A texture's size, its quads and the screen pixels they cover.</summary>
    public (string Size, int Quads, double Area) DescribeTexture(uint id)
    {
        var t = _textures.Values.First(x => x.Id == id);
        var quads = Steps().Where(st => st.Kind == 'Q' && st.Texture == id).ToList();
        return ($"{t.Width}x{t.Height}", quads.Count, quads.Sum(st => Math.Abs(st.V[10] - st.V[4]) * Math.Abs(st.V[7] - st.V[5])));
    }

    /// <param name="skip">Quads left out, by texture (null: none).</param>
    /// <param name="small">Quads drawn over their whole from <paramref name="smallTexture"/> instead, by texture (null: none).</param>
    /// <param name="point">Every texture sampled point by point for this frame.</param>
    /// <param name="asTheGame">The backdrop that covers the window drawn without blending, as the game draws it.</param>
    public void Draw(Func<uint, bool>? skip = null, Func<uint, bool>? small = null, uint smallTexture = 0, bool point = false, bool asTheGame = false)
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        bool scissor = false, text = false;
        if (point) foreach (var t in _textures.Values) Raylib.SetTextureFilter(t, TextureFilter.Point);
        var steps = Steps();
        int backdrop = asTheGame && CoversWindow ? Array.FindIndex(steps, st => st.Kind == 'Q') : -1;
        for (int i = 0; i < steps.Length; i++)
        {
            var st = steps[i];
            var v = st.V;
            if (st.Kind == 'Q' && skip?.Invoke(st.Texture) == true) continue;
            if (st.Kind == 'Q' && small?.Invoke(st.Texture) == true) { st = st with { Texture = smallTexture }; v = [0, 0, 1, 1, .. v[4..]]; }
            switch (st.Kind)
            {
                case 'c' or 'C':
                    if (scissor) Raylib.EndScissorMode();
                    scissor = st.Kind == 'C';
                    if (scissor) Raylib.BeginScissorMode((int)v[0], (int)v[1], (int)MathF.Ceiling(v[2]), (int)MathF.Ceiling(v[3]));
                    break;
                case 'Q':
                    if (text) { Raylib.EndBlendMode(); Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); text = false; }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(st.Texture);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(st.Colour.R, st.Colour.G, st.Colour.B, st.Colour.A);
                    Rlgl.TexCoord2f(v[0], v[1]); Rlgl.Vertex2f(v[4], v[5]);
                    Rlgl.TexCoord2f(v[0], v[3]); Rlgl.Vertex2f(v[6], v[7]);
                    Rlgl.TexCoord2f(v[2], v[3]); Rlgl.Vertex2f(v[8], v[9]);
                    Rlgl.TexCoord2f(v[2], v[1]); Rlgl.Vertex2f(v[10], v[11]);
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    if (i == backdrop)
                    {
                        Rlgl.DisableColorBlend();
                        Rlgl.DrawRenderBatchActive();
                        Rlgl.EnableColorBlend();
                    }
                    break;
                case 'T':
                    if (!text) { Raylib.EndBlendMode(); Raylib.BeginBlendMode(BlendMode.Alpha); text = true; }
                    Raylib.DrawTextPro(FontFor(v[0]), st.Text, new Vector2(v[3], v[4]), Vector2.Zero, v[2], v[0], v[1], st.Colour);
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        if (point) foreach (var t in _textures.Values) Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
    }

    private static float F(string s) => float.Parse(s, Inv);

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        foreach (var f in _fonts.Values) if (f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
    }
}
