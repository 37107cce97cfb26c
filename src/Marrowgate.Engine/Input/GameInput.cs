using System.Numerics;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Input;

/// <summary>The current host's pointer and back key, for game code.</summary>
public static class GameInput
{
    static InputSystem System => GameHost.Current.GetSystem<InputSystem>();

    public static Vector2 PointerPosition => System.PointerPosition;
    public static Vector2 PointerDelta => System.PointerDelta;
    /// <summary>The pointer went down this frame.</summary>
    public static bool GetPointerDown() => System.PointerDown;
    /// <summary>The pointer is down.</summary>
    public static bool GetPointer() => System.PointerHeld;
    /// <summary>The pointer went up this frame.</summary>
    public static bool GetPointerUp() => System.PointerUp;
    public static bool BackPressed => System.BackPressed;
    public static bool IsPointerOverUI => System.PointerOverUI;
    public static bool GestureBeganOverUI => System.GestureBeganOverUI;

    public static event Action? BackButtonPressed
    {
        add => System.BackButtonPressed += value;
        remove => System.BackButtonPressed -= value;
    }
}
