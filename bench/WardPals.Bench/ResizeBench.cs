using System.Diagnostics;

namespace WardPals.Bench;

/// <summary>
/// The real window resized through many sizes on the launch screen (text and art), run as its own process in a
/// virtual X server: resident memory after the first size and after the last, which should level off.
/// </summary>
internal static class ResizeBench
{
    public static void Run(int sizes)
    {
        var desktop = Path.Combine(AppContext.BaseDirectory, "WardPals.Desktop.dll");
        var xvfb = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "xvfb-run")).FirstOrDefault(File.Exists);
        if (xvfb == null || !File.Exists(desktop))
        {
            Console.WriteLine("window resize: skipped (needs xvfb-run and the desktop host)");
            return;
        }
        var data = Directory.CreateTempSubdirectory("wardpals-bench-resize-").FullName;
        try
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-n", Random.Shared.Next(100, 30000).ToString(), "-s", "-screen 0 1920x1080x24",
                         "dotnet", desktop, "--mute", "--data-dir", data, "--resize-soak", sizes.ToString() })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var lines = p.StandardOutput.ReadToEnd().Split('\n');
            p.WaitForExit();
            var summary = lines.SkipWhile(l => !l.StartsWith("resize soak:", StringComparison.Ordinal)).Where(l => l.Length > 0).ToList();
            if (p.ExitCode != 0 || summary.Count == 0)
                throw new InvalidOperationException($"the resize run failed ({p.ExitCode}):\n{string.Join('\n', lines)}\n{stderr.Result}");
            Console.WriteLine("window " + string.Join("\n", summary));
        }
        finally { Directory.Delete(data, recursive: true); }
    }
}
