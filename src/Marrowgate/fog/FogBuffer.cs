using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace FOW;

/// <summary>
/// A structured buffer of the fog as the drawing reads it: <see cref="Count"/> elements of <see cref="Stride"/>
/// bytes, packed without padding, little-endian. The renderer uploads what it needs; <see cref="Version"/> tells it
/// that something was written.
/// </summary>
public sealed class FogBuffer
{
    public FogBuffer(int count, int stride)
    {
        Count = count;
        Stride = stride;
        Data = new byte[count * stride];
    }

    public int Count { get; }
    public int Stride { get; }
    public byte[] Data { get; private set; }
    public int Version { get; private set; }
    public bool IsReleased { get; private set; }

    /// <summary>Writes <paramref name="count"/> elements of <paramref name="data"/> from <paramref name="managedStart"/> into the buffer from element <paramref name="bufferStart"/>.</summary>
    public void SetData<T>(T[] data, int managedStart, int bufferStart, int count) where T : unmanaged
    {
        if (IsReleased || count <= 0) return;
        if (Unsafe.SizeOf<T>() != Stride) throw new ArgumentException($"{typeof(T).Name} is {Unsafe.SizeOf<T>()} bytes; this buffer holds {Stride}.");
        if (managedStart < 0 || bufferStart < 0 || managedStart + count > data.Length || bufferStart + count > Count)
            throw new ArgumentOutOfRangeException(nameof(count), "The write lies outside the buffer or the data.");
        MemoryMarshal.AsBytes(data.AsSpan(managedStart, count)).CopyTo(Data.AsSpan(bufferStart * Stride));
        Version++;
    }

    /// <summary>Element <paramref name="index"/> read back in its layout.</summary>
    public T Get<T>(int index) where T : unmanaged => MemoryMarshal.Read<T>(Data.AsSpan(index * Stride, Stride));

    public void Release()
    {
        IsReleased = true;
        Data = [];
    }
}
