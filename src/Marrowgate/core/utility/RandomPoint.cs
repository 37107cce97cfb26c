using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Utility;

/// <summary>Random points of the unit ball and sphere from the engine's global source (visual jitter, never loot).</summary>
public static class RandomPoint
{
    public static Vector3 InsideUnitSphere()
    {
        var random = GameRandom.Source;
        while (true)
        {
            var v = new Vector3(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            var length = v.Length();
            if (length > 1e-4f) return v / length;
        }
    }
}
