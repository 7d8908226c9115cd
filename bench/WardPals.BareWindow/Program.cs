using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Raylib_cs;

// The floor the game is measured against: a bare Raylib-cs program.
//   (no arguments)                      open the window the game opens, clear it, present one frame, report, close
//   quads W H N AREA FRAMES             draw N quads from one texture over AREA screen pixels, uncapped; frame times
//   replay FILE FRAMES [FONT]           draw the very quads (and text) a frame of the game drew, uncapped; frame times
//   replay-idle FILE FPS SECONDS [FONT] the same at FPS, every frame drawn; CPU used per second
//   idle W H FPS SECONDS                clear and present at FPS; CPU used per second
var inv = CultureInfo.InvariantCulture;
string mode = args.Length > 0 ? args[0] : "start";
var cream = new Color(255, 246, 229, 255);

// ---- Init ----
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
(int w, int h) = mode switch
{
    "quads" or "idle" => (int.Parse(args[1], inv), int.Parse(args[2], inv)),
    "replay" or "replay-idle" => ReplaySize(args[1]),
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
    default:
        Raylib.BeginDrawing();
        Raylib.ClearBackground(cream);
        Raylib.EndDrawing();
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
    var image = Raylib.GenImageChecked(256, 256, 32, 32, new Color(240, 200, 160, 255), new Color(120, 180, 220, 255));
    var texture = Raylib.LoadTextureFromImage(image);
    Raylib.UnloadImage(image);
    // Squares of equal size, laid in rows over the screen and round again when the area is more than one screen.
    float side = count > 0 ? (float)Math.Sqrt(area / count) : 0;
    int perRow = Math.Max(1, (int)(w / Math.Max(side, 1)));
    Timed(frames, () =>
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        for (int i = 0; i < count; i++)
        {
            int row = i / perRow, col = i % perRow;
            float x = col * side, y = row * side % Math.Max(h - side, 1);
            Raylib.DrawTexturePro(texture, new Rectangle(0, 0, 256, 256), new Rectangle(x, y, side, side), Vector2.Zero, 0, Color.White);
        }
        Raylib.EndBlendMode();
    });
    Raylib.UnloadTexture(texture);
}

void Replay(string file, int frames, string? fontPath, int idleFps = 0, double idleSeconds = 0)
{
    var textures = new Dictionary<string, Texture2D>();
    var fonts = new Dictionary<int, Font>();
    var lines = File.ReadAllLines(file);
    foreach (var line in lines.Where(l => l.StartsWith("Q ")))
    {
        var p = line.Split(' ');
        if (textures.ContainsKey(p[1])) continue;
        var image = Raylib.GenImageChecked(int.Parse(p[2], inv), int.Parse(p[3], inv), 16, 16, new Color(240, 200, 160, 255), new Color(120, 180, 220, 200));
        textures[p[1]] = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
    }
    Font FontFor(float px)
    {
        int size = Math.Max(1, (int)MathF.Round(px));
        if (!fonts.TryGetValue(size, out var f))
            fonts[size] = f = fontPath != null && File.Exists(fontPath) ? Raylib.LoadFontEx(fontPath, size, null, 0) : Raylib.GetFontDefault();
        return f;
    }
    // The game leaves out the clear when an opaque backdrop covers the window ("N"); so does its replay.
    void Frame()
    {
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        bool scissor = false, text = false;
        foreach (var line in lines)
        {
            var p = line.Split(' ');
            switch (p[0])
            {
                case "C":
                    if (scissor) Raylib.EndScissorMode();
                    scissor = p[1] != "-";
                    if (scissor) Raylib.BeginScissorMode((int)F(p[1]), (int)F(p[2]), (int)MathF.Ceiling(F(p[3])), (int)MathF.Ceiling(F(p[4])));
                    break;
                case "Q":
                    if (text) { Raylib.EndBlendMode(); Raylib.BeginBlendMode(BlendMode.AlphaPremultiply); text = false; }
                    Rlgl.CheckRenderBatchLimit(4);
                    Rlgl.SetTexture(textures[p[1]].Id);
                    Rlgl.Begin(DrawMode.Quads);
                    Rlgl.Color4ub(byte.Parse(p[16], inv), byte.Parse(p[17], inv), byte.Parse(p[18], inv), byte.Parse(p[19], inv));
                    Rlgl.TexCoord2f(F(p[4]), F(p[5])); Rlgl.Vertex2f(F(p[8]), F(p[9]));
                    Rlgl.TexCoord2f(F(p[4]), F(p[7])); Rlgl.Vertex2f(F(p[10]), F(p[11]));
                    Rlgl.TexCoord2f(F(p[6]), F(p[7])); Rlgl.Vertex2f(F(p[12]), F(p[13]));
                    Rlgl.TexCoord2f(F(p[6]), F(p[5])); Rlgl.Vertex2f(F(p[14]), F(p[15]));
                    Rlgl.End();
                    Rlgl.SetTexture(0);
                    break;
                case "T":
                    if (!text) { Raylib.EndBlendMode(); Raylib.BeginBlendMode(BlendMode.Alpha); text = true; }
                    var colour = new Color(byte.Parse(p[6], inv), byte.Parse(p[7], inv), byte.Parse(p[8], inv), byte.Parse(p[9], inv));
                    Raylib.DrawTextPro(FontFor(F(p[1])), Encoding.UTF8.GetString(Convert.FromBase64String(p[10])), new Vector2(F(p[4]), F(p[5])),
                        Vector2.Zero, F(p[3]), F(p[1]), F(p[2]), colour);
                    break;
            }
        }
        if (scissor) Raylib.EndScissorMode();
        Raylib.EndBlendMode();
    }
    if (idleFps > 0) Paced(idleFps, idleSeconds, Frame, clear: !lines.Contains("N"));
    else Timed(frames, Frame, clear: !lines.Contains("N"));
    foreach (var t in textures.Values) Raylib.UnloadTexture(t);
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
void Timed(int frames, Action draw, bool clear = true)
{
    var samples = new List<double>();
    var sw = Stopwatch.StartNew();
    double last = 0;
    for (int i = 0; i < frames + 10; i++)
    {
        Raylib.BeginDrawing();
        if (clear) Raylib.ClearBackground(cream);
        draw();
        Raylib.EndDrawing();
        double now = sw.Elapsed.TotalMilliseconds;
        if (i >= 10) samples.Add(now - last);
        last = now;
    }
    samples.Sort();
    Console.WriteLine(string.Create(inv, $"frames: median {samples[samples.Count / 2]:0.000} ms, p99 {samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.99))]:0.000} ms"));
}

float F(string s) => float.Parse(s, inv);

static (int, int) ReplaySize(string file)
{
    var first = File.ReadLines(file).First().Split(' ');
    return ((int)float.Parse(first[1], CultureInfo.InvariantCulture), (int)float.Parse(first[2], CultureInfo.InvariantCulture));
}
