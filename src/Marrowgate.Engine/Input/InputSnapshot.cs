using System.Numerics;

namespace Marrowgate.Engine.Input;

/// <summary>
/// What the window saw since the last frame: the pointer (the mouse or the first touch) in window pixels with
/// the origin top-left, whether it went down, is down or went up, the back key, and the window's size.
/// A press and release between two frames gives both <see cref="PointerDown"/> and <see cref="PointerUp"/>.
/// </summary>
public readonly record struct InputSnapshot(
    Vector2 PointerPosition,
    bool PointerDown,
    bool PointerHeld,
    bool PointerUp,
    bool BackPressed,
    Vector2 ScreenSize);
