using System.Runtime.InteropServices;

namespace FOW;

/// <summary>One sight segment in the cone buffer: 12 bytes.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct ConeEdgeStruct
{
    /// <summary>Direction in degrees in the fog plane.</summary>
    public float angle;
    /// <summary>Distance to the obstacle, or the view radius.</summary>
    public float length;
    /// <summary>1 when the segment ended on an obstacle, else 0.</summary>
    public int cutShort;
}
