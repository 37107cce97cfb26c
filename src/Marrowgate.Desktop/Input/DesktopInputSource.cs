using System.Numerics;
using Raylib_cs;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// The desktop's raw input, read once a frame: the left mouse button stands in for the touch pointer and
/// Escape for the back key. Plain values only, so the engine's input can take them without knowing Raylib.
/// </summary>
public sealed class DesktopInputSource
{
    /// <summary>The pointer went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The pointer is down (including the frame it went down).</summary>
    public bool PointerHeld { get; private set; }
    /// <summary>The pointer was lifted this frame.</summary>
    public bool PointerUp { get; private set; }
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public bool BackPressed { get; private set; }

    public void Poll()
    {
        PointerDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        PointerUp = Raylib.IsMouseButtonReleased(MouseButton.Left);
        PointerPosition = Raylib.GetMousePosition();
        BackPressed = Raylib.IsKeyPressed(KeyboardKey.Escape);
    }
}
