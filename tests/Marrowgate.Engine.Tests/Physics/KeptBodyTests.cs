using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

/// <summary>
/// A body that keeps its simulation body while its object is off (a pooled shell) must come back exactly as a new
/// body would: the same flight, the same contacts with what was made after it, the same rest, the same layer rules.
/// </summary>
public class KeptBodyTests : PhysicsTest
{
    const int ShellLayer = 5, CrateLayer = 6;

    static Rigidbody Shell(bool keepsBody)
    {
        var go = new GameObject("shell") { Layer = ShellLayer };
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 0.02f;
        rb.KeepsBodyWhileOff = keepsBody;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.04f, 0.1f, 0.04f);
        return rb;
    }

    /// <summary>
    /// A shell thrown twice at a loose crate, switched on for each throw and off after it: the kept shell is made
    /// first, as a pool fills before the level's things are made; the other is made at the first throw and gets a
    /// new body each time it is switched on. Every step's poses, the collisions begun in their order, and who sleeps
    /// at each throw's end.
    /// </summary>
    static (List<string> Poses, List<string> Entries, List<string> Sleeping) ThrowTwice(bool kept, bool crateIgnored)
    {
        using var host = new GameHost();
        var poses = new List<string>();
        var entries = new List<string>();
        var sleeping = new List<string>();
        Rigidbody? shell = null;
        Rigidbody crate = null!;
        host.Invoke(() =>
        {
            Physics.IgnoreLayerCollision(ShellLayer, CrateLayer, crateIgnored);
            if (!kept) return;
            shell = Shell(keepsBody: true);
            shell.AddComponent<EnterRecorder>().Seen = entries;
            shell.GameObject.SetActive(false);
        });
        host.Run(2, Frame);
        host.Invoke(() =>
        {
            Ground();
            crate = Box(new Vector3(1.2f, 0.25f, 0), new Vector3(0.5f, 0.5f, 0.5f), CrateLayer, "crate").AddComponent<Rigidbody>();
            crate.AddComponent<EnterRecorder>().Seen = entries;
        });
        host.Run(30, Frame);
        for (var round = 0; round < 2; round++)
        {
            host.Invoke(() =>
            {
                if (shell is null)
                {
                    shell = Shell(keepsBody: false);
                    shell.AddComponent<EnterRecorder>().Seen = entries;
                    shell.GameObject.SetActive(false);
                }
                shell.Transform.SetPositionAndRotation(new Vector3(0, 0.4f + 0.05f * round, 0.02f * round), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
                shell.GameObject.SetActive(true);
                shell.AddForce(new Vector3(4f, 1.5f, 0.1f), ForceMode.VelocityChange);
                shell.AddTorque(new Vector3(0.5f, 8f, 2f), ForceMode.VelocityChange);
            });
            for (var i = 0; i < 240; i++)
            {
                host.Run(1, Frame);
                host.Invoke(() => poses.Add($"{Bits(shell!.Position)} {Bits(shell.Velocity)} {Bits(crate.Position)} {Bits(crate.Velocity)}"));
            }
            host.Invoke(() =>
            {
                sleeping.Add($"{shell!.IsSleeping} {crate.IsSleeping}");
                shell.GameObject.SetActive(false);
            });
            host.Run(1, Frame);
        }
        Assert.Empty(host.Logs.Errors);
        return (poses, entries, sleeping);
    }

    public static TheoryData<bool> CrateRules => new() { false, true };

    [Theory]
    [MemberData(nameof(CrateRules))]
    public void AKeptShellFliesMeetsAndRestsAsANewShellWould(bool crateIgnored)
    {
        var fresh = ThrowTwice(kept: false, crateIgnored);
        var kept = ThrowTwice(kept: true, crateIgnored);

        // The throws mean something: the shell hits the crate unless its layer ignores the crate's, and rests.
        Assert.Equal(!crateIgnored, fresh.Entries.Any(e => e.StartsWith("shell>crate", StringComparison.Ordinal)));
        Assert.All(fresh.Sleeping, s => Assert.StartsWith("True", s));
        Assert.Equal(fresh.Sleeping, kept.Sleeping);
        Assert.Equal(fresh.Entries, kept.Entries);
        Assert.Equal(fresh.Poses, kept.Poses);
    }

    [Fact]
    public void AShellBackInItsPoolIsOutOfQueriesAndContactsAndCanBeDestroyedThere()
    {
        Ground();
        var shell = Shell(keepsBody: true);
        shell.Transform.Position = new Vector3(0, 1, 0);
        Step(2);
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var before));
        Assert.Same(shell.GameObject, before.Collider!.GameObject);

        shell.GameObject.SetActive(false);
        var ball = Ball(new Vector3(0, 2, 0), 0.2f);
        Step(90);
        Assert.True(Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var parked));
        Assert.NotSame(shell.GameObject, parked.Collider!.GameObject);
        Assert.DoesNotContain(Physics.OverlapSphere(new Vector3(0, 1, 0), 0.5f), c => c.GameObject == shell.GameObject);
        // The ball fell through where the shell had stood, onto the ground.
        Assert.InRange(ball.Transform.Position.Y, 0.15f, 0.26f);

        shell.Transform.Position = new Vector3(3, 1, 0);
        shell.GameObject.SetActive(true);
        Step(2);
        Assert.Contains(Physics.OverlapSphere(new Vector3(3, 1, 0), 0.3f), c => c.GameObject == shell.GameObject);

        shell.GameObject.SetActive(false);
        shell.GameObject.Destroy();
        Step(2);
        Assert.Empty(Errors);
    }
}
