using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

/// <summary>
/// A simulation repeats whatever order the physics library finds its touching pairs in. That order follows the
/// library's broadphase numbering through the process's hash seed, so it changes from one process to the next; in a
/// test, colliders made and removed before the scene renumber the broadphase the same way a new seed reorders it.
/// </summary>
public class RepeatabilityTests : PhysicsTest
{
    /// <summary>A heap of balls and crates dropped into a walled pit: every pose after it settled, and the collision entries in the order delivered.</summary>
    static (List<string> Poses, List<string> Entries) DropAHeap(int spentColliders)
    {
        using var host = new GameHost();
        var entries = new List<string>();
        var bodies = new List<Rigidbody>();
        var spent = new List<GameObject>();
        host.Invoke(() =>
        {
            for (var i = 0; i < spentColliders; i++) spent.Add(Box(new Vector3(200 + 3 * i, 0, 200), Vector3.One, name: $"spent {i}").GameObject);
        });
        host.Run(2, Frame);
        host.Invoke(() =>
        {
            foreach (var go in spent) go.Destroy();
        });
        host.Run(2, Frame);
        host.Invoke(() =>
        {
            Ground();
            Box(new Vector3(-1.6f, 1, 0), new Vector3(0.2f, 2, 3.4f), name: "west");
            Box(new Vector3(1.6f, 1, 0), new Vector3(0.2f, 2, 3.4f), name: "east");
            Box(new Vector3(0, 1, -1.6f), new Vector3(3.4f, 2, 0.2f), name: "south");
            Box(new Vector3(0, 1, 1.6f), new Vector3(3.4f, 2, 0.2f), name: "north");
            for (var i = 0; i < 30; i++)
            {
                var at = new Vector3((i % 3 - 1) * 0.9f + 0.01f * i, 0.6f + 0.55f * i, ((i / 3) % 3 - 1) * 0.9f - 0.007f * i);
                var body = i % 2 == 0
                    ? Ball(at, 0.42f, name: $"ball {i}")
                    : Box(at, new Vector3(0.7f, 0.5f, 0.8f), name: $"crate {i}").AddComponent<Rigidbody>();
                body.AddComponent<EnterRecorder>().Seen = entries;
                bodies.Add(body);
            }
        });
        host.Run(150, Frame);
        var poses = new List<string>();
        host.Invoke(() => poses.AddRange(bodies.Select(b => $"{b.GameObject.Name} {Bits(b.Position)} {Bits(b.Velocity)}")));
        return (poses, entries);
    }

    [Fact]
    public void AHeapSettlesTheSameWayWhateverOrderTheLibraryFindsItsContactsIn()
    {
        var first = DropAHeap(0);
        var renumbered = DropAHeap(23);

        Assert.True(first.Entries.Count > 30, $"Only {first.Entries.Count} collisions began.");
        Assert.Equal(first.Poses, renumbered.Poses);
        Assert.Equal(first.Entries, renumbered.Entries);
    }
}
