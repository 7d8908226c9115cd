namespace WardPals.Desktop;

/// <summary>
/// A piece of the start on a thread of its own, its result a task. The main thread hands work off this way before it
/// opens the window: the thread pool's own start (its threads, their bookkeeping and the code for them) then happens
/// on the workers, not on the way to the window.
/// </summary>
public static class StartThread
{
    public static Task<T> Run<T>(string name, Func<T> work)
    {
        var result = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { result.SetResult(work()); }
            catch (Exception e) { result.SetException(e); }
        })
        { IsBackground = true, Name = name };
        thread.Start();
        return result.Task;
    }
}
