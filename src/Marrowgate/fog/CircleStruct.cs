using System.Numerics;
using System.Runtime.InteropServices;

namespace FOW;

/// <summary>One revealer's record in the circle buffer: 44 bytes, in the order the fog shader reads them.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct CircleStruct
{
    public Vector2 CircleOrigin;
    public int StartIndex;
    public int NumSegments;
    public float CircleHeight;
    public float UnobscuredRadius;
    public float CircleRadius;
    public float CircleFade;
    public float VisionHeight;
    public float HeightFade;
    public float Opacity;
}
