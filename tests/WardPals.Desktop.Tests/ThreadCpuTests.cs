/*
 * Checks ThreadCpu's accounting against two real threads whose names differ only in their number.
 * The workers signal that they exist, wait while the counter is opened, then burn processor time
 * and touch fresh pages, so the whole load falls between Open and the first Sample. They are held
 * alive until Describe has been read, then joined before the second Sample.
 */
using WardPals.Desktop.Frame;

namespace WardPals.Desktop.Tests;

public sealed class ThreadCpuTests
{
    [Fact]
    public void Threads_time_and_faults_are_summed_by_name_without_their_number_and_one_that_ended_is_left_out_without_a_fault()
    {
        if (!ThreadCpu.Available) return;
        using var started = new CountdownEvent(2);
        using var go = new ManualResetEventSlim();
        using var burnt = new CountdownEvent(2);
        using var end = new ManualResetEventSlim();
        var workers = Enumerable.Range(1, 2).Select(i => new Thread(() =>
        {
            started.Signal();
            go.Wait();
            // Three milliseconds on a core each, by the kernel's own count: no clock decides it.
            long until = RunNs() + 3_000_000;
            double sink = 0;
            while (RunNs() < until) for (int k = 0; k < 10_000; k++) sink += Math.Sqrt(k);
            GC.KeepAlive(sink);
            // and 64 pages touched for the first time
            // (a mapping of its own: the C heap may hand back memory already touched)
            using (var fresh = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateNew(null, 64 * 4096))
            using (var view = fresh.CreateViewAccessor())
                for (int page = 0; page < 64; page++) view.Write(page * 4096L, (byte)1);
            burnt.Signal();
            end.Wait();
        })
        { Name = $"cpu-probe-{i}", IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        started.Wait();

        using var threads = new ThreadCpu();
        threads.Open();
        go.Set();
        burnt.Wait();
        // Taken while both workers are still blocked on end, because a thread that has ended is
        // left out of the description.
        threads.Sample();
        string described = threads.Describe();
        end.Set();
        workers.ForEach(w => w.Join());

        var probe = described.Split(", ").Single(g => g.StartsWith("cpu-probe x2 "));
        // The time stands between the group's name and the first slash, and the fault count
        // follows the opening bracket. Two workers at 3 ms each give the lower bound of 6.0.
        double ran = double.Parse(probe["cpu-probe x2 ".Length..].Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(ran, 6.0, 1000);
        int faults = int.Parse(probe.Split('(')[1].Split(' ')[0]);
        Assert.InRange(faults, 2 * 64, 100_000);

        threads.Sample(); // both have ended since
        Assert.DoesNotContain("cpu-probe", threads.Describe());
    }

    /// <summary>
    /// The first field is the calling thread's own time on a core in nanoseconds, so each worker
    /// measures only itself.
    /// </summary>
    private static long RunNs() => long.Parse(File.ReadAllText("/proc/thread-self/schedstat").Split(' ')[0]);
}
