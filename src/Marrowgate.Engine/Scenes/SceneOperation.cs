namespace Marrowgate.Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// A running scene load or unload. A load's progress climbs to 0.9 over a few frames and holds there while
/// <see cref="AllowSceneActivation"/> is false; once allowed, the scene activates in a later frame and the operation completes.
/// </summary>
public sealed class SceneOperation
{
    readonly TaskCompletionSource completion = new();
    Action<SceneOperation>? completed;

    internal SceneOperation(Scene scene, bool isUnload, LoadSceneMode mode)
    {
        Scene = scene;
        IsUnload = isUnload;
        Mode = mode;
    }

    public Scene Scene { get; }
    public bool IsUnload { get; }
    public LoadSceneMode Mode { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public bool IsDone { get; private set; }

    /// <summary>Completes (on the main thread, inside the frame) when the operation is done.</summary>
    public Task Task => completion.Task;

    /// <summary>Raised once when the operation is done; a handler added afterwards runs at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal bool ReachedHold;

    internal void Finish()
    {
        if (IsDone) return;
        Progress = 1f;
        IsDone = true;
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
        completion.TrySetResult();
    }
}
