using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>
/// On the drawn camera: every frame, the walls between it and the survivor fade to see-through and the others come
/// back, so the survivor is never hidden by the near side of a room. The survivor is the in-game camera's target.
/// </summary>
public sealed class SeeThroughFader : Component
{
    /// <summary>The heights above the survivor's feet looked at: its feet and its head.</summary>
    static readonly float[] SightHeights = [0.3f, 1.6f];
    /// <summary>How thick the line of sight is, so a wall that hides half the survivor fades too.</summary>
    public const float SightRadius = 0.4f;
    /// <summary>The end of the sight line stops this short of the survivor, so a wall it leans on from behind stays solid.</summary>
    public const float StopShort = 0.6f;

    public CameraControl? Control;

    protected override void LateUpdate()
    {
        var target = Control?.inGameCamera?.Follow;
        var walls = SeeThroughWall.AllEnabled;
        var dt = Time.DeltaTime;
        if (!target.IsLive())
        {
            for (var i = 0; i < walls.Count; i++) walls[i].Fade(false, dt);
            return;
        }
        var eye = Transform.Position;
        var feet = target!.Position;
        for (var i = 0; i < walls.Count; i++)
        {
            var (min, max) = walls[i].WorldBox();
            walls[i].Fade(Hides(eye, feet, min, max), dt);
        }
    }

    /// <summary>Whether a box stands between the eye and a survivor standing at <paramref name="feet"/>.</summary>
    public static bool Hides(Vector3 eye, Vector3 feet, Vector3 min, Vector3 max)
    {
        foreach (var height in SightHeights)
        {
            var point = feet + new Vector3(0f, height, 0f);
            var toEye = eye - point;
            var length = toEye.Length();
            if (length <= StopShort) continue;
            var end = point + toEye * (StopShort / length);
            if (SeeThroughWall.SegmentCrosses(eye, end, min, max, SightRadius)) return true;
        }
        return false;
    }
}
