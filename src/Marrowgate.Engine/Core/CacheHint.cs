using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Marrowgate.Engine.Core;

/// <summary>
/// Asks the processor to start loading objects into its cache ahead of their use. A crowd's components lie far apart
/// in memory, a zombie's worth of objects between one and the next, where the processor's own look-ahead finds
/// nothing to follow; without a hint, a large crowd's loop waits on each component's load in turn. A hint only: it
/// never faults, changes no result, and does nothing on a processor without the instruction.
/// </summary>
internal static class CacheHint
{
    /// <summary>How many steps ahead of a loop its component is hinted.</summary>
    const int ComponentAhead = 8;

    /// <summary>How many steps ahead an object is hinted that is read through an entry hinted earlier, which has arrived by then.</summary>
    internal const int ObjectAhead = 4;

    /// <summary>Hints the first <paramref name="lines"/> cache lines of an object.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object? o, int lines = 1)
    {
        if (!Sse.IsSupported || o is null) return;
        // The reference is the object's address; a stale one, should the collector move the object meanwhile, only
        // hints the wrong memory.
        var at = (byte*)Unsafe.As<object, nint>(ref o);
        for (var i = 0; i < lines; i++) Sse.Prefetch0(at + 64 * i);
    }

    /// <summary>In a loop over <paramref name="list"/> at <paramref name="i"/>: hints the entries a few steps ahead, and their objects when they are components.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Ahead<T>(List<T> list, int i) where T : class
    {
        if (i + ComponentAhead < list.Count) Fetch(list[i + ComponentAhead], 2);
        if (i + ObjectAhead < list.Count && list[i + ObjectAhead] is Component c) Fetch(c.GameObject);
    }
}
