using Marrowgate.Engine.Routines;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// A one-time signal that an awaiting step waits on, completed by an animation event handler. Bound to an owner
/// (a component or an object): when the owner dies first, <see cref="Task"/> is cancelled rather than left hanging.
/// </summary>
public sealed class AnimationSignal
{
    readonly TaskCompletionSource source = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AnimationSignal(object owner) { Task = Wait.For(source.Task, owner); }

    /// <summary>Completes in the frame after <see cref="Complete"/>; cancelled if the owner died first.</summary>
    public Task Task { get; }

    public bool IsCompleted => source.Task.IsCompleted;

    /// <summary>Marks the signal done; later calls change nothing.</summary>
    public void Complete() => source.TrySetResult();
}
