using System.Numerics;
using Marrowgate.Engine.Input;
using Raylib_cs;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// The engine's input from the window, read at the start of every frame: the left mouse button is the single
/// touch pointer and Escape the back key. Positions are window pixels, origin top-left. The button's events keep
/// their order within a frame, so a quick click is a press then a release; make it once the window is open.
/// </summary>
public sealed class DesktopInputSource : IInputSource, IDisposable
{
    readonly PointerButtonQueue buttons = new();
    readonly MouseButtonHook? hook;

    public DesktopInputSource() => hook = MouseButtonHook.Install(buttons);

    public InputSnapshot Read()
    {
        var position = Raylib.GetMousePosition();
        var (down, held, up) = (Raylib.IsMouseButtonPressed(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonReleased(MouseButton.Left));
        if (hook is not null) (down, held, up, position) = buttons.Take(position);
        return new InputSnapshot(position, down, held, up, Raylib.IsKeyPressed(KeyboardKey.Escape),
            new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
    }

    public void Dispose() => hook?.Dispose();
}
