/*
 * Checks the log file that each run writes to disk. LogFile.Start opens a file in the folder it is
 * given, lines reach it through Write or through a Log it is attached to, and disposing it closes
 * it. The temporary folder is new for each test, since xUnit makes an instance per test, and
 * Dispose deletes it.
 */
using WardPals.Platform.Diagnostics;

namespace WardPals.Desktop.Tests;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("wardpals-logs-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static readonly DateTime Noon = new(2026, 12, 25, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Each_run_has_its_own_file_and_only_the_newest_are_kept()
    {
        var paths = new List<string>();
        // Three runs more than are kept, a minute apart so that sorting the names gives the order
        // of starting. The last one is run 7, as asserted below, only while Kept is 5.
        for (int run = 0; run < LogFile.Kept + 3; run++)
        {
            using var file = LogFile.Start(_dir, Noon.AddMinutes(run), out var error);
            Assert.True(file != null, error);
            file!.Write(LogLevel.Info, $"run {run}");
            paths.Add(file.Path);
        }
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a log"); // what else is in the folder stays

        var left = Directory.GetFiles(_dir, "*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(paths.TakeLast(LogFile.Kept), left);
        Assert.Contains("[Info] run 7", File.ReadAllText(left[^1]));
        Assert.True(File.Exists(Path.Combine(_dir, "notes.txt")));
    }

    [Fact]
    public void A_file_stops_growing_at_its_cap_and_says_so()
    {
        using var file = LogFile.Start(_dir, Noon, out _)!;
        var log = new Log { Record = false };
        file.Attach(log);
        var line = new string('x', 1000);
        for (int i = 0; i < 2000; i++) log.Warning(line);
        // Closed before its size is read. The using declaration disposes it again at the end, so a
        // second Dispose must do no harm.
        file.Dispose();

        long size = new FileInfo(file.Path).Length;
        Assert.InRange(size, LogFile.CapBytes - 2000, LogFile.CapBytes + 200);
        Assert.Contains("log capped", File.ReadLines(file.Path).Last());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_gives_no_file_and_says_why()
    {
        // A file stands where the parent folder should be, so making "logs" under it must fail.
        var blocked = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocked, "");
        Assert.Null(LogFile.Start(Path.Combine(blocked, "logs"), Noon, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void The_data_folder_given_on_the_command_line_holds_the_logs() =>
        Assert.Equal(Path.Combine("/tmp/pals", "logs"), LogFile.Folder("/tmp/pals"));
}
