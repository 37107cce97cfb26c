/*
 * Screens numbers before they reach the simulation or a query. Each check returns true for usable
 * input; otherwise it logs its fixed text and returns false, without throwing or correcting the
 * value. The caller must act on that false: joint setters keep their old value, and queries report
 * no hit. Every refused call logs again, so bad input repeated each frame repeats the message.
 */
using System.Numerics;
using Marrowgate.Engine.Logging;

namespace Marrowgate.Engine.Physics;

/// <summary>The fixed texts of refused physics input, and the checks that log them.</summary>
internal static class PhysicsErrors
{
    public const string BadPoint = "Physics: a position that is not a finite number was refused.";
    public const string BadDirection = "Physics: a direction of zero length or not a finite number was refused.";
    public const string BadRadius = "Physics: a negative or non-finite radius was refused.";
    public const string BadDistance = "Physics: a negative or undefined distance was refused.";
    public const string BadRotation = "Physics: a rotation that is not a finite number was refused.";
    public const string BadVector = "Physics: a force or velocity that is not a finite number was refused.";
    /// <summary>
    /// Physics.OverlapBox tests its half extents itself and logs this text directly.
    /// </summary>
    public const string NegativeSize = "Physics: a negative or non-finite size was refused.";
    public const string BadMass = "Physics: a mass that is not a positive finite number was refused.";
    public const string BadMesh = "Physics: mesh triangles with indices out of range or points that are not finite were refused.";
    public const string BadTransform = "Physics: an object moved to a position that is not finite; its body keeps its last pose.";

    public static bool CheckPoint(Vector3 p)
    {
        if (J.Finite(p)) return true;
        Log.Error(BadPoint);
        return false;
    }

    public static bool CheckVector(Vector3 v)
    {
        if (J.Finite(v)) return true;
        Log.Error(BadVector);
        return false;
    }

    /// <summary>A usable direction: finite and not of zero length.</summary>
    public static bool CheckDirection(Vector3 d)
    {
        // Callers normalize afterwards, and normalizing a zero vector gives NaN. The limit is on
        // the squared length, so a direction must be longer than about 1e-6.
        if (J.Finite(d) && d.LengthSquared() > 1e-12f) return true;
        Log.Error(BadDirection);
        return false;
    }

    public static bool CheckRadius(float r)
    {
        // Zero passes, but infinity does not, unlike in CheckDistance.
        if (float.IsFinite(r) && r >= 0) return true;
        Log.Error(BadRadius);
        return false;
    }

    /// <summary>A query length: zero or more, infinity allowed.</summary>
    public static bool CheckDistance(float d)
    {
        // Infinity must pass because it is the default reach of the ray queries.
        if (!float.IsNaN(d) && d >= 0) return true;
        Log.Error(BadDistance);
        return false;
    }

    public static bool CheckRotation(Quaternion q)
    {
        // Unit length is not required, as OverlapBox normalizes later; default(Quaternion), being
        // all zeros, is refused.
        if (J.Finite(q) && q.LengthSquared() > 1e-12f) return true;
        Log.Error(BadRotation);
        return false;
    }
}
