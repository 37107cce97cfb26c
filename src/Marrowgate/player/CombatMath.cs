using System.Numerics;

namespace Marrowgate.Player;

/// <summary>Small vector helpers of the area weapons.</summary>
public static class CombatMath
{
    /// <summary>The unit vector along <paramref name="v"/>, or zero when it has no length (no NaN from a target at a centre).</summary>
    public static Vector3 UnitOrZero(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-5f && float.IsFinite(length) ? v / length : Vector3.Zero;
    }
}
