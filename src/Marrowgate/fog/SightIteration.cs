using System.Numerics;

namespace FOW;

/// <summary>A fan of rays in parallel arrays, allocated once and reused for every refresh.</summary>
public sealed class SightIteration
{
    public float[] RayAngles = [];
    public bool[] Hits = [];
    public float[] Distances = [];
    public Vector2[] Points = [];
    public Vector2[] Directions = [];
    public Vector2[] Normals = [];
    /// <summary>Where the next ray would meet the same surface.</summary>
    public Vector2[] NextPoints = [];
    /// <summary>Per pair (i, i + 1): the sub-iteration refining it, or −1.</summary>
    public int[] Children = [];
    /// <summary>The angle between neighbouring rays, with its sine and cosine.</summary>
    public float Step;
    public float SinStep;
    public float CosStep;

    public int Length => RayAngles.Length;

    /// <summary>Ray <paramref name="i"/> := a cast ray (its next point is left to the caller).</summary>
    public void SetRay(int i, in SightRay ray)
    {
        RayAngles[i] = ray.angle;
        Hits[i] = ray.hit;
        Distances[i] = ray.distance;
        Points[i] = ray.point;
        Directions[i] = ray.direction;
        Normals[i] = ray.normal;
    }

    public void InitializeStruct(int NumSteps)
    {
        RayAngles = new float[NumSteps];
        Hits = new bool[NumSteps];
        Distances = new float[NumSteps];
        Points = new Vector2[NumSteps];
        Directions = new Vector2[NumSteps];
        Normals = new Vector2[NumSteps];
        NextPoints = new Vector2[NumSteps];
        Children = new int[NumSteps];
    }

    public void DisposeStruct()
    {
        RayAngles = [];
        Hits = [];
        Distances = [];
        Points = [];
        Directions = [];
        Normals = [];
        NextPoints = [];
        Children = [];
    }
}
