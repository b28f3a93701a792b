using PadHop.Engine;

namespace PadHop.Sdk.Analytics;

/// <summary>
/// Continuations on the frame loop's thread. The SDK's own tasks already complete there; these
/// helpers also put a plain callback there, whatever thread finished the task.
/// </summary>
public static class MainThreadTasks
{
    /// <summary>Runs <paramref name="continuation"/> on the main thread, during the frame after the task ends.</summary>
    public static void ContinueOnMainThread(this Task task, Action<Task> continuation)
    {
        var dispatcher = Runtime.Current.Dispatcher;
        task.ContinueWith(t => dispatcher.Post(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="continuation"/> on the main thread, during the frame after the task ends.</summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation)
    {
        var dispatcher = Runtime.Current.Dispatcher;
        task.ContinueWith(t => dispatcher.Post(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>
    /// Marks a failure of a task handed to the game as seen, so that a task the game ignores on
    /// purpose (a fire-and-forget fetch) is not reported as an unobserved crash.
    /// </summary>
    internal static T Observed<T>(this T task) where T : Task
    {
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
