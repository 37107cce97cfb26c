using System.Numerics;
using Marrowgate.Engine.Input;
using Raylib_cs;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// The engine's input from the window, read at the start of every frame: the left mouse button is the single
/// touch pointer and Escape the back key. Positions are window pixels, origin top-left.
/// </summary>
public sealed class DesktopInputSource : IInputSource
{
    public InputSnapshot Read() => new(
        Raylib.GetMousePosition(),
        Raylib.IsMouseButtonPressed(MouseButton.Left),
        Raylib.IsMouseButtonDown(MouseButton.Left),
        Raylib.IsMouseButtonReleased(MouseButton.Left),
        Raylib.IsKeyPressed(KeyboardKey.Escape),
        new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
}
