using Mawpole.Engine.Core;
namespace Mawpole.Engine.Platform;

/// <summary>
/// Continues a task on the engine's main thread: when the task ends (on whatever thread), the
/// continuation is posted to the dispatcher of the engine that asked, and runs there during a frame.
/// The returned task ends when the continuation has run.
/// </summary>
public static class MainThreadTasks
{
    public static Task ContinueWithOnMainThread(this Task task, Action<Task> continuation) =>
        task.ContinueWithOnMainThread(t =>
        {
            continuation(t);
            return true;
        });

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Action<Task<T>> continuation) =>
        ((Task)task).ContinueWithOnMainThread(t =>
        {
            continuation((Task<T>)t);
            return true;
        });

    /// <summary>A continuation that starts further work: the result ends when that work has ended too.</summary>
    public static Task ContinueWithOnMainThread(this Task task, Func<Task, Task> continuation) =>
        task.ContinueWithOnMainThread<Task>(continuation).Unwrap();

    public static Task ContinueWithOnMainThread<T>(this Task<T> task, Func<Task<T>, Task> continuation) =>
        ((Task)task).ContinueWithOnMainThread<Task>(t => continuation((Task<T>)t)).Unwrap();

    public static Task<TResult> ContinueWithOnMainThread<TResult>(this Task task, Func<Task, TResult> continuation)
    {
        ArgumentNullException.ThrowIfNull(task);
        ArgumentNullException.ThrowIfNull(continuation);

        // Taken on the calling (main) thread: the worker never reads engine state.
        var dispatcher = MainThreadDispatcher.Current
            ?? throw new InvalidOperationException("No engine is running to continue on");
        // Completed on the main thread, and what waits on it continues there at once: a chain of
        // main-thread steps ends within the frame of its last step.
        var done = new TaskCompletionSource<TResult>();
        task.ContinueWith(
            t => dispatcher.Post(() =>
            {
                try
                {
                    done.SetResult(continuation(t));
                }
                catch (Exception e)
                {
                    done.TrySetException(e);
                    throw;
                }
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return done.Task;
    }
}
