using System.Text;
using WardPals.Platform.Services;
using WardPals.Platform.Storage;
using WardPals.Game.Services.Local;

namespace WardPals.Tests.Platform;

/// <summary>Reading the game's files from folders anyone can put anything in.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wardpals-regular-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string PathOf(string name) => Path.Combine(_folder, name);

    [Theory]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("endless device", "a character device")]
    [InlineData("folder", "a folder")]
    [InlineData("1 GB", "larger than 65536 bytes")]
    public void Only_a_regular_file_within_the_cap_is_read_and_nothing_waits(string what, string refusal)
    {
        var file = PathOf("thing");
        switch (what)
        {
            case "named pipe": HostileFiles.Fifo(file); break;
            case "endless device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "folder": Directory.CreateDirectory(file); break;
            default: HostileFiles.Sparse(file, HostileFiles.Gigabyte, ""); break;
        }

        var e = HostileFiles.Finishes(() => Record.Exception(() => RegularFile.ReadAll(file, 64 * 1024)), "reading " + what);

        Assert.Contains(refusal, Assert.IsAssignableFrom<IOException>(e).Message);
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAll(PathOf("nothing"), 10));
    }

    [Fact]
    public async Task A_named_pipe_swapped_in_between_the_look_and_the_open_never_blocks_the_reader()
    {
        var file = PathOf("preferences.json");
        File.WriteAllText(file, "{}");
        using var stop = new CancellationTokenSource();
        using var swapping = new ManualResetEventSlim();
        long reads = 0;
        // Swaps a pipe and a regular file in at the path as fast as it can, while the reader reads. It has a thread
        // of its own, so a busy thread pool (tests run side by side) cannot hold it back until the reading is over.
        // Each swap waits until a whole read has begun and ended after it: with one free processor the reader would
        // otherwise only meet what lay at the path whenever the swapper was switched out, nearly always the pipe.
        var swapper = Task.Factory.StartNew(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                var next = PathOf($"next-{i}");
                if (i % 2 == 0) HostileFiles.Fifo(next);
                else File.WriteAllText(next, "{}");
                File.Move(next, file, overwrite: true);
                swapping.Set();
                long metByOne = Interlocked.Read(ref reads) + 2;
                var spin = new SpinWait();
                while (Interlocked.Read(ref reads) < metByOne && !stop.IsCancellationRequested) spin.SpinOnce();
            }
        }, TaskCreationOptions.LongRunning);
        Assert.True(swapping.Wait(TimeSpan.FromSeconds(60)), "the swapper got going");
        int read = 0, refused = 0;
        HostileFiles.Finishes(() =>
        {
            for (int i = 0; i < 5000; i++)
            {
                try
                {
                    RegularFile.ReadAll(file, 100);
                    read++;
                }
                catch (IOException) { refused++; }
                Interlocked.Increment(ref reads);
            }
        }, "reading while the file is swapped");
        stop.Cancel();
        await swapper;
        Assert.True(read > 0 && refused > 0, $"{read} read, {refused} refused");
    }

    [Fact]
    public void A_file_at_the_cap_is_read_whole_and_one_byte_more_is_refused()
    {
        var file = PathOf("settings.json");
        File.WriteAllBytes(file, new byte[100]);
        Assert.Equal(100, RegularFile.ReadAll(file, 100).Length);
        Assert.Throws<IOException>(() => RegularFile.ReadAll(file, 99));

        using (var whole = RegularFile.OpenRead(file, 100)) Assert.Equal(100, ReadToEnd(whole));
        Assert.Throws<IOException>(() => RegularFile.OpenRead(file, 99));
        // Within the cap when opened, past it by the time it is read.
        using var growing = RegularFile.OpenRead(file, 150);
        File.AppendAllText(file, new string('x', 51));
        Assert.Throws<IOException>(() => ReadToEnd(growing));
    }

    private static int ReadToEnd(Stream s)
    {
        var chunk = new byte[7];
        int total = 0, n;
        while ((n = s.Read(chunk)) > 0) total += n;
        return total;
    }

    [Fact]
    public void Appending_refuses_a_named_pipe_that_nobody_reads_and_makes_a_missing_file()
    {
        var pipe = PathOf("pipe");
        HostileFiles.Fifo(pipe);
        var e = HostileFiles.Finishes(() => Record.Exception(() => RegularFile.OpenAppend(pipe).Dispose()), "appending to a pipe");
        Assert.Contains("a named pipe", Assert.IsAssignableFrom<IOException>(e).Message);

        var file = PathOf("new.jsonl");
        foreach (var line in new[] { "one\n", "two\n" })
            using (var fs = RegularFile.OpenAppend(file)) fs.Write(Encoding.UTF8.GetBytes(line));
        Assert.Equal("one\ntwo\n", File.ReadAllText(file));
    }

    public static TheoryData<string, long, string> Tails => new()
    {
        // the file, the budget, the newest whole lines within it
        { "a\nbb\nccc\n", 100, "a\nbb\nccc\n" },
        { "a\nbb\nccc\n", 4, "ccc\n" },          // exactly the last line
        { "a\nbb\nccc\n", 6, "ccc\n" },          // "b\nccc\n": the cut line goes
        { "a\nbb\nccc\n", 7, "bb\nccc\n" },
        { "a\nbb\nccc", 5, "ccc" },              // a last line without its break stays
        { "no breaks at all", 5, "" },
        { "a\n", 0, "" },
    };

    [Theory]
    [MemberData(nameof(Tails))]
    public void The_newest_lines_are_whole_lines_within_the_budget(string content, long budget, string kept)
    {
        using var s = new MemoryStream(Encoding.UTF8.GetBytes(content));
        Assert.Equal(kept, Encoding.UTF8.GetString(JsonLinesAnalytics.NewestLines(s, budget)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_newest_lines_of_a_terabyte_cost_the_budget_not_the_file(bool withBreaks)
    {
        using var huge = new HugeStream(1L << 40, withBreaks);
        var kept = JsonLinesAnalytics.NewestLines(huge, 128 * 1024);
        Assert.InRange(huge.BytesRead, 1, 128 * 1024 + 1);
        if (withBreaks) Assert.True(kept.Length > 100_000 && kept[^1] == '\n');
        else Assert.Empty(kept);
    }

    /// <summary>A seekable stream of any length that makes its bytes on the fly: a short line every 32 bytes, or none.</summary>
    private sealed class HugeStream(long length, bool withBreaks) : Stream
    {
        public long BytesRead { get; private set; }
        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get; set; }

        public override int Read(byte[] buffer, int offset, int count)
        {
            int n = (int)Math.Min(count, length - Position);
            for (int i = 0; i < n; i++) buffer[offset + i] = withBreaks && (Position + i) % 32 == 31 ? (byte)'\n' : (byte)'x';
            Position += n;
            BytesRead += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) =>
            Position = origin switch { SeekOrigin.Begin => offset, SeekOrigin.Current => Position + offset, _ => length + offset };

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
