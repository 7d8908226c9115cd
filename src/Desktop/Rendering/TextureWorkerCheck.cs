using Raylib_cs;
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Rendering;

/// <summary>
/// Opens a small window and makes textures on the texture worker: one is filled on the window's thread, drawn and
/// read back, and must show what was put in it; more are ordered and the worker closed while they are being made,
/// and every one it made must be freed. For the window tests and for a machine where the art looks wrong.
/// </summary>
public static class TextureWorkerCheck
{
    private const int W = 64, H = 32;

    /// <summary>0 when it held, 1 when it did not, 3 with no window; says which on the console.</summary>
    public static int Run(Log log)
    {
        GlxSharedContext.InitXThreads();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(320, 240, "Ward Pals");
        if (!Raylib.IsWindowReady())
        {
            Console.WriteLine("texture worker check: no window could be opened");
            return 3;
        }
        try
        {
            string result = Check(log);
            Console.WriteLine($"texture worker check: {result}");
            return result.StartsWith("ok", StringComparison.Ordinal) ? DesktopApp.ExitOk : DesktopApp.ExitFailed;
        }
        finally { Raylib.CloseWindow(); }
    }

    private static string Check(Log log)
    {
        if (GlxSharedContext.Create(out var whyNot) is not { } context) return $"no shared context: {whyNot}";
        int freed = 0;
        var worker = TextureWorker.Start(context, id => { freed++; Rlgl.UnloadTexture(id); }, log);
        if (worker == null) return "the worker could not bind its context";
        try
        {
            if (worker.TryTake(W, H, 0, out _, out _)) return "a texture was ready before it was ordered";
            if (!worker.WaitIdle(TimeSpan.FromSeconds(20)) || !worker.TryTake(W, H, 0, out uint id, out int height) || height != H)
                return "the ordered texture never came";
            var texture = new Texture2D { Id = id, Width = W, Height = H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            string drawn = DrawsWhatWasPut(texture);
            Raylib.UnloadTexture(texture);
            if (drawn != "") return drawn;

            // Closing with textures on order: the one in the worker's hands is finished and freed, the rest never made.
            foreach (int side in new[] { 2048, 1536, 1024 }) worker.TryTake(side, side, 0, out _, out _);
        }
        finally { worker.Dispose(); }
        int made = worker.MadeCount;
        return freed == made - 1 ? $"ok: drawn as filled; {made} made on the worker, the {freed} left at closing freed" : $"{made} made, 1 taken, but {freed} freed at closing";
    }

    /// <summary>Quarters of four colours, drawn through the batch as the game draws; "" when read back alike.</summary>
    private static unsafe string DrawsWhatWasPut(Texture2D texture)
    {
        var colours = new[] { new Color(230, 40, 40, 255), new Color(40, 200, 60, 255), new Color(30, 60, 220, 255), new Color(250, 250, 250, 255) };
        Color Quarter(int x, int y) => colours[(x < W / 2 ? 0 : 1) + (y < H / 2 ? 0 : 2)];
        var pixels = new Color[W * H];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                pixels[y * W + x] = Quarter(x, y);
        fixed (Color* p = pixels) Raylib.UpdateTexture(texture, p);

        var target = Raylib.LoadRenderTexture(W, H);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTexture(texture, 0, 0, Color.White);
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.UnloadRenderTexture(target);
        try
        {
            var read = (Color*)image.Data;
            // A render texture's rows are stored bottom up.
            foreach (var (x, y) in new[] { (8, 8), (56, 8), (8, 24), (56, 24) })
            {
                var got = read[(H - 1 - y) * W + x];
                var want = Quarter(x, y);
                if (Math.Abs(got.R - want.R) > 2 || Math.Abs(got.G - want.G) > 2 || Math.Abs(got.B - want.B) > 2)
                    return $"at {x},{y} it drew {got.R},{got.G},{got.B} where {want.R},{want.G},{want.B} was put";
            }
            return "";
        }
        finally { Raylib.UnloadImage(image); }
    }
}
