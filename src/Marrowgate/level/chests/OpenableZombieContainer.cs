using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.GeneralGameplay;

/// <summary>A chest that also lets enemies out when opened, at the spots farthest from the survivor.</summary>
public sealed class OpenableZombieContainer : OpenableChest
{
    public Vector3[] AllPopoutPositions = [];
    public GameObject? zombieToSpawn;
    public int numSpawn = 2;

    public override void TriggerThis()
    {
        base.TriggerThis();
        if (zombieToSpawn is null) return;
        foreach (var at in PopOutPoints(Transform.Position, AllPopoutPositions, PlayerController.Instance?.Transform.Position, numSpawn))
        {
            var zombie = GameObject.Instantiate(zombieToSpawn, at, Quaternion.Identity).GetComponent<ZombieController>();
            zombie?.ZombieAnimationController?.RiseFromGround(true);
        }
    }

    /// <summary>The points enemies come out at: the offsets from the container, farthest from the survivor first, at most <paramref name="count"/>.</summary>
    public static IEnumerable<Vector3> PopOutPoints(Vector3 container, IReadOnlyList<Vector3> offsets, Vector3? survivor, int count)
    {
        var points = offsets.Select(o => container + o);
        if (survivor is { } s) points = points.OrderByDescending(p => Vector3.Distance(p, s));
        return points.Take(Math.Max(0, count));
    }
}
