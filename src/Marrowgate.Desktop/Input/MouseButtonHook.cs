using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Marrowgate.Engine.Logging;
using Raylib_cs;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// Listens to the window system's mouse button events as they arrive. The window library keeps only the button's
/// state at the end of a frame, so a press and release between two frames (a quick click, a touchpad tap) would
/// be lost; this hook sits in front of the library's own handler, passes every event on to it and keeps the left
/// button's events in their order. Where the window system's functions cannot be found the hook stays off and
/// the input falls back to the library's per-frame state.
/// </summary>
internal sealed unsafe class MouseButtonHook : IDisposable
{
    const int LeftButton = 0;

    readonly PointerButtonQueue queue;
    readonly nint window;
    readonly delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    GCHandle self;

    MouseButtonHook(PointerButtonQueue queue, nint window)
    {
        this.queue = queue;
        this.window = window;
        self = GCHandle.Alloc(this);
        WindowSystem.SetUserPointer(window, GCHandle.ToIntPtr(self));
        previous = WindowSystem.SetMouseButtonCallback(window, &OnButton);
    }

    /// <summary>Hooks the open window's mouse buttons into the queue; null when the window system cannot be reached.</summary>
    public static MouseButtonHook? Install(PointerButtonQueue queue)
    {
        if (!WindowSystem.Found)
        {
            Log.Warning("Quick clicks between frames may be lost: the window's mouse events could not be hooked.");
            return null;
        }
        var window = (nint)Raylib.GetWindowHandle();
        // Someone else's data in the window's slot: leave the window alone.
        if (window == 0 || WindowSystem.GetUserPointer(window) != 0) return null;
        return new MouseButtonHook(queue, window);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        var pointer = WindowSystem.GetUserPointer(window);
        if (pointer == 0 || GCHandle.FromIntPtr(pointer).Target is not MouseButtonHook hook) return;
        if (hook.previous != null) hook.previous(window, button, action, mods);
        if (button == LeftButton && action is 0 or 1) hook.queue.Add(action == 1, Raylib.GetMousePosition());
    }

    public void Dispose()
    {
        if (!self.IsAllocated) return;
        WindowSystem.SetMouseButtonCallback(window, previous);
        WindowSystem.SetUserPointer(window, 0);
        self.Free();
    }
}
