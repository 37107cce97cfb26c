using System.Numerics;

namespace FOW;

/// <summary>A vertex of a revealer's outline: where its sight along one angle ends.</summary>
public struct SightSegment
{
    public float Radius;
    public float Angle;
    public bool DidHit;
    public Vector2 Point;
    public Vector2 Direction;

    public SightSegment(float rad, float ang, bool hit, Vector2 point, Vector2 dir)
    {
        Radius = rad;
        Angle = ang;
        DidHit = hit;
        Point = point;
        Direction = dir;
    }
}
