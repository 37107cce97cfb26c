using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay.ChallengeMode;

/// <summary>
/// The descriptor on the root of a zone template that challenge levels are chained from: the box the zone
/// occupies, the points where a following zone may attach and by which it attaches itself, and whether it can
/// open or close a level. Every point and the box's centre are relative to the zone's position.
/// </summary>
public sealed class ChallengeModeProceduralZoneController : Component
{
    public Bounds ZoneBounds;
    public Vector3[] AllExitNodes = [];
    public Vector3[] AllEntranceNodes = [];
    public bool CanBeLevelEntrance;
    /// <summary>Candidate places of the entrance manhole.</summary>
    public Vector3[] LevelEntranceNodes = [];
    public bool CanBeLevelExit;

    /// <summary>The zone's box were the zone at a position.</summary>
    public Bounds BoundsAt(Vector3 position) => new(position + ZoneBounds.Center, ZoneBounds.Size);

    /// <summary>The zone's box where it stands.</summary>
    public Bounds WorldBounds => BoundsAt(Transform.Position);

    /// <summary>Whether two boxes share room on all three axes; boxes that only touch do not.</summary>
    public static bool Overlaps(Bounds a, Bounds b)
    {
        const float touching = 1e-3f;
        return a.Min.X < b.Max.X - touching && b.Min.X < a.Max.X - touching
            && a.Min.Y < b.Max.Y - touching && b.Min.Y < a.Max.Y - touching
            && a.Min.Z < b.Max.Z - touching && b.Min.Z < a.Max.Z - touching;
    }
}
