using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

/// <summary>
/// The simulation keeps, per body, the contacts it holds and the bodies it touches, per island the bodies joined by
/// contacts, and world-wide its table and pool of touching pairs. A shell dropped into a knot of walkers is its first
/// touch of each of them and joins them all in one island; the walkers stepping apart split it again. After one knot
/// did that and was gone (the world's own lists have grown to it), a knot of new bodies must take no new array in the
/// steps it happens.
/// </summary>
[Collection(PhysicsLibraryAlone.Name)]
public class SimulationRoomTests : PhysicsTest
{
    sealed class TouchCounter : Component, ICollisionEnterHandler
    {
        public int Touched;
        public void OnCollisionEnter(Collision c) => Touched++;
    }

    /// <summary>Walkers in a ring round <paramref name="at"/> and a shell above them, made and stepped once.</summary>
    (List<Rigidbody> Walkers, TouchCounter Shell) Knot(Vector3 at, int walkers)
    {
        var ring = new List<Rigidbody>();
        for (var i = 0; i < walkers; i++)
        {
            var angle = i * MathF.Tau / walkers;
            var go = new GameObject("walker");
            go.Transform.Position = at + new Vector3(MathF.Cos(angle) * 0.45f, 0.9f, MathF.Sin(angle) * 0.45f);
            var walker = go.AddComponent<Rigidbody>();
            walker.IsKinematic = true;
            go.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1.8f, 0.3f);
            ring.Add(walker);
        }
        var shell = Box(at + new Vector3(0, 2.5f, 0), new Vector3(0.6f, 0.2f, 0.6f), name: "shell");
        shell.AddComponent<Rigidbody>();
        var counter = shell.AddComponent<TouchCounter>();
        Step(1, 0.02f);
        return (ring, counter);
    }

    /// <summary>The shell falls into the knot and lies there, then the walkers step apart.</summary>
    void LandAndPart(Vector3 at, List<Rigidbody> walkers)
    {
        Step(60, 0.02f);
        for (var i = 0; i < 40; i++)
        {
            foreach (var walker in walkers)
            {
                var outward = (walker.Transform.Position - at) with { Y = 0 };
                walker.Transform.Position += Vector3.Normalize(outward) * 0.05f;
            }
            Step(1, 0.02f);
        }
    }

    [Fact]
    public void AShellLandingInAKnotOfNewWalkersAndTheKnotBreakingUpAllocateNothing()
    {
        Ground();
        var first = new Vector3(-10, 0, 0);
        var (earlier, firstShell) = Knot(first, 8);
        LandAndPart(first, earlier);
        foreach (var walker in earlier) walker.GameObject.Destroy();
        firstShell.GameObject.Destroy();
        Step(1, 0.02f);

        var second = new Vector3(10, 0, 0);
        var (walkers, shell) = Knot(second, 8);
        var before = GC.GetAllocatedBytesForCurrentThread();
        LandAndPart(second, walkers);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shell.Touched >= 5, $"The shell touched {shell.Touched} bodies.");
        Assert.Equal(0, allocated);
        Assert.Empty(Errors);
    }
}
