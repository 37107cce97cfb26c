using System.Runtime.CompilerServices;
using Marrowgate.Engine.Scenes;

namespace Marrowgate.Utility;

/// <summary>Lets game code await a scene operation; the continuation resumes on the awaiting thread's context.</summary>
public static class AsyncOperationUtils
{
    /// <summary>An awaiter over the operation's completion; a missing operation (a load that never started) counts as done.</summary>
    public static OperationAwaiter GetAwaiter(this SceneOperation? operation)
    {
        var completion = new TaskCompletionSource();
        if (operation is null) completion.SetResult();
        else operation.Completed += _ => completion.TrySetResult();
        return new OperationAwaiter(completion.Task);
    }
}

/// <summary>
/// Completed at once when the operation already is; otherwise the continuation is posted to the awaiting thread's
/// synchronization context (the main thread always has one) or, without one, runs inside the completion callback.
/// </summary>
public readonly struct OperationAwaiter : INotifyCompletion
{
    readonly Task task;

    internal OperationAwaiter(Task task) { this.task = task; }

    public bool IsCompleted => task.IsCompleted;

    public void OnCompleted(Action continuation)
    {
        var context = SynchronizationContext.Current;
        task.ContinueWith(_ =>
        {
            if (context is null) continuation();
            else context.Post(static state => ((Action)state!)(), continuation);
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    public void GetResult() => task.GetAwaiter().GetResult();
}
