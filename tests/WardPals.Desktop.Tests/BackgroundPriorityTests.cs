/*
 * Runs BackgroundPriority.LowerThisThread on a thread of its own and reads the scheduling policy
 * of both threads from /proc, so it checks something only on Linux.
 */
namespace WardPals.Desktop.Tests;

public sealed class BackgroundPriorityTests
{
    private const int SchedIdle = 5;

    [Fact]
    public void A_worker_that_lowers_itself_gets_the_idle_policy_and_the_thread_that_started_it_keeps_its_own()
    {
        if (!OperatingSystem.IsLinux()) return;
        int before = PolicyOfThisThread();
        string? whyNot = "never ran";
        int workerPolicy = -1;
        var worker = new Thread(() =>
        {
            whyNot = BackgroundPriority.LowerThisThread();
            workerPolicy = PolicyOfThisThread();
        });
        worker.Start();
        worker.Join();

        Assert.Null(whyNot);
        Assert.Equal(SchedIdle, workerPolicy);
        Assert.Equal(before, PolicyOfThisThread());
        Assert.NotEqual(SchedIdle, before);
    }

    /// <summary>The scheduling policy, field 41 of the thread's stat (fields counted after the name in brackets).</summary>
    internal static int PolicyOfThisThread()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        // The name may itself hold spaces or brackets, hence the last bracket; skipping ") " makes
        // field 3 index 0, so field 41 is index 38.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return int.Parse(fields[41 - 3]);
    }
}
