using Marrowgate.Engine.Core;

/// <summary>A sight revealer: the area around its object is seen through the fog; <see cref="ObstacleMask"/> blocks sight.</summary>
public class FogOfWarRevealer : Component
{
    public float ViewRadius = 12f;
    public int ObstacleMask;
}
