using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Input;

/// <summary>
/// The host's pointer and back key, read from its <see cref="Source"/> before anything else runs in a frame.
/// The interface marks each frame whether the pointer is over it and whether the current gesture began there,
/// so game code can leave interface touches alone.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    public const int RunOrder = -1000;

    InputSnapshot current;

    public override int Order => RunOrder;

    /// <summary>Where the input comes from; none means no input at all.</summary>
    public IInputSource? Source { get; set; }

    public Vector2 PointerPosition => current.PointerPosition;
    /// <summary>Pointer movement since the last frame in window pixels.</summary>
    public Vector2 PointerDelta { get; private set; }
    public bool PointerDown => current.PointerDown;
    public bool PointerHeld => current.PointerHeld;
    public bool PointerUp => current.PointerUp;
    public bool BackPressed => current.BackPressed;
    /// <summary>The window size the source reported last; zero until it reports one.</summary>
    public Vector2 ScreenSize => current.ScreenSize;

    /// <summary>The pointer is over an interface element that blocks it (as of this frame's interface hit test).</summary>
    public bool PointerOverUI { get; internal set; }

    /// <summary>The gesture in progress (or the one that ended this frame) began over the interface.</summary>
    public bool GestureBeganOverUI { get; internal set; }

    /// <summary>Raised at the start of a frame in which the back key was pressed.</summary>
    public event Action? BackButtonPressed;

    public override void EarlyFrame()
    {
        var previous = current.PointerPosition;
        current = Source?.Read() ?? default;
        PointerDelta = current.PointerDown ? Vector2.Zero : current.PointerPosition - previous;
        if (current.PointerDown) GestureBeganOverUI = false;
        if (current.BackPressed) BackButtonPressed?.Invoke();
    }

    /// <summary>Called by the interface on a press it hit, so the gesture counts as an interface one.</summary>
    internal void MarkGestureOverUI() => GestureBeganOverUI = true;
}
