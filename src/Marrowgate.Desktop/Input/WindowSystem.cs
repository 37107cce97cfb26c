using System.Runtime.InteropServices;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// The few functions of the window system (linked into the window library but not exported by it) that the mouse
/// hook needs, found once in the library's symbol table: their file offsets plus where the library was loaded,
/// measured at an exported function.
/// </summary>
internal static unsafe class WindowSystem
{
    const string Anchor = "InitWindow";
    const string SetCallbackName = "glfwSetMouseButtonCallback";
    const string SetUserPointerName = "glfwSetWindowUserPointer";
    const string GetUserPointerName = "glfwGetWindowUserPointer";

    static readonly nint setCallback, setUserPointer, getUserPointer;

    static WindowSystem()
    {
        try
        {
            if (!OperatingSystem.IsLinux() || LoadedLibrary() is not { } path) return;
            var symbols = ElfSymbols.Find(path, [Anchor, SetCallbackName, SetUserPointerName, GetUserPointerName]);
            if (symbols.Count < 4) return;
            var bias = NativeLibrary.GetExport(NativeLibrary.Load(path), Anchor) - (nint)symbols[Anchor];
            setCallback = bias + (nint)symbols[SetCallbackName];
            setUserPointer = bias + (nint)symbols[SetUserPointerName];
            getUserPointer = bias + (nint)symbols[GetUserPointerName];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            setCallback = setUserPointer = getUserPointer = 0;
        }
    }

    public static bool Found => setCallback != 0 && setUserPointer != 0 && getUserPointer != 0;

    public static delegate* unmanaged[Cdecl]<nint, int, int, int, void> SetMouseButtonCallback(nint window, delegate* unmanaged[Cdecl]<nint, int, int, int, void> callback) =>
        ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setCallback)(window, callback);

    public static void SetUserPointer(nint window, nint pointer) => ((delegate* unmanaged[Cdecl]<nint, nint, void>)setUserPointer)(window, pointer);

    public static nint GetUserPointer(nint window) => ((delegate* unmanaged[Cdecl]<nint, nint>)getUserPointer)(window);

    /// <summary>The window library's file as this process loaded it.</summary>
    static string? LoadedLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/');
            if (slash >= 0 && line.EndsWith("/libraylib.so", StringComparison.Ordinal)) return line[slash..];
        }
        return null;
    }
}
