using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Managers;

/// <summary>
/// On the drawn camera: every frame, the walls between it and the survivor, or between it and the enemies close to the
/// survivor, fade to see-through and the others come back, so neither the survivor nor what is about to reach it is
/// hidden by the near side of a room. The survivor is the in-game camera's target.
/// </summary>
public sealed class SeeThroughFader : Component
{
    /// <summary>The heights above the survivor's feet looked at: its feet and its head.</summary>
    static readonly float[] SightHeights = [0.3f, 1.6f];
    /// <summary>How thick the line of sight is, so a wall that hides half the survivor fades too.</summary>
    public const float SightRadius = 0.4f;
    /// <summary>The end of the sight line stops this short of the survivor, so a wall it leans on from behind stays solid.</summary>
    public const float StopShort = 0.6f;

    /// <summary>How near the survivor an enemy must stand for the walls hiding it to fade.</summary>
    public const float EnemyReach = 9f;
    /// <summary>At most this many enemies are looked past in a frame, so a crowd costs no more than a few.</summary>
    public const int MostEnemies = 6;

    public CameraControl? Control;
    readonly Vector3[] near = new Vector3[MostEnemies];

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
        var count = NearEnemies(feet);
        for (var i = 0; i < walls.Count; i++)
        {
            var (min, max) = walls[i].WorldBox();
            var hides = Hides(eye, feet, min, max);
            for (var k = 0; k < count && !hides; k++) hides = Hides(eye, near[k], min, max);
            walls[i].Fade(hides, dt);
        }
    }

    /// <summary>Fills <see cref="near"/> with the feet of the live enemies within reach of the survivor, the first found; returns how many.</summary>
    int NearEnemies(Vector3 feet)
    {
        if (ZombieManager.Instance is not { } registry) return 0;
        var enemies = registry.AllZombies;
        var count = 0;
        for (var i = 0; i < enemies.Count && count < MostEnemies; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsLive() || !enemy.GameObject.ActiveInHierarchy) continue;
            var at = enemy.Transform.Position;
            var offset = at - feet;
            offset.Y = 0f;
            if (offset.LengthSquared() <= EnemyReach * EnemyReach) near[count++] = at;
        }
        return count;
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
