/*
 * Holds two physics comparisons. CapsuleStep builds the same crowd of capsules twice, once as
 * engine game objects and once directly in a Jitter world, and drives both with the same Spot and
 * Walk formulas, so the difference in time is the engine's overhead. SightRays casts one fan of
 * rays through the batch call with its default job size and again as a single job. Its box level
 * is a public static method because the sight refresh benchmark builds the same level. A change to
 * one side of a comparison needs the same change on the other.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Benchmarks;

/// <summary>One fixed step of 300 upright capsules walking on a floor: through the engine, and on the raw library with the same settings.</summary>
[MemoryDiagnoser]
public class CapsuleStep
{
    const int Count = 300;
    GameHost host = null!;
    readonly List<Rigidbody> bodies = new();
    Jitter2.World raw = null!;
    readonly List<RigidBody> rawBodies = new();
    /// <summary>
    /// Shared by Raw and Engine, each of which advances it once per call.
    /// </summary>
    int frame;

    /// <summary>
    /// Lays the capsules out in rows of 20, 1.5 apart, wider than their 0.8 diameter, so none
    /// overlap at the start. Index 0 stands at (-15, -11) and index 299 at (13.5, 10); a height of
    /// 0.9 is half a capsule, which puts its foot on the floor's top at 0.
    /// </summary>
    static Vector3 Spot(int i) => new(i % 20 * 1.5f - 15f, 0.9f, i / 20 * 1.5f - 11f);

    /// <summary>
    /// The speed is a constant 2; only the heading changes, by 0.37 radians from one capsule to the
    /// next and 0.01 per frame.
    /// </summary>
    static Vector3 Walk(int i, int frame)
    {
        var a = i * 0.37f + frame * 0.01f;
        return new Vector3(MathF.Cos(a) * 2f, 0, MathF.Sin(a) * 2f);
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.Invoke(() =>
        {
            var ground = new GameObject("ground") { Layer = 3 };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
            for (var i = 0; i < Count; i++)
            {
                var go = new GameObject("capsule") { Layer = 7 };
                go.Transform.Position = Spot(i);
                var rb = go.AddComponent<Rigidbody>();
                rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
                var c = go.AddComponent<CapsuleCollider>();
                c.Radius = 0.4f;
                c.Height = 1.8f;
                bodies.Add(rb);
            }
        });
        host.Clock.FixedDeltaTime = 0.02f;

        // Takes the substep count from the engine's physics system, so both sides do the same
        // solver work per step.
        raw = new Jitter2.World { SubstepCount = host.GetSystem<PhysicsSystem>().Substeps, Gravity = new JVector(0, -9.81f, 0) };
        var floor = raw.CreateRigidBody();
        floor.AddShape(new BoxShape(200, 1, 200));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (var i = 0; i < Count; i++)
        {
            var b = raw.CreateRigidBody();
            // Jitter's length leaves out the round caps, while the engine's height includes them:
            // 1.8 - 2 * 0.4 = 1.0.
            b.AddShape(new CapsuleShape(0.4f, 1.0f));
            var p = Spot(i);
            b.Position = new JVector(p.X, p.Y, p.Z);
            // The counterpart of freezing rotation about X and Z on the engine's bodies.
            b.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
            rawBodies.Add(b);
        }
        // Lets both crowds settle into walking before measurement.
        for (var i = 0; i < 50; i++) { Engine(); Raw(); }
    }

    [Benchmark(Baseline = true)]
    public void Raw()
    {
        frame++;
        for (var i = 0; i < rawBodies.Count; i++)
        {
            var w = Walk(i, frame);
            var v = rawBodies[i].Velocity;
            // Keeps the vertical speed, so gravity and floor contact still act on the body; only
            // the horizontal part is steered.
            rawBodies[i].Velocity = new JVector(w.X, v.Y, w.Z);
        }
        raw.Step(0.02f, false);
    }

    [Benchmark]
    public void Engine()
    {
        frame++;
        host.Invoke(() =>
        {
            for (var i = 0; i < bodies.Count; i++)
            {
                var w = Walk(i, frame);
                bodies[i].Velocity = new Vector3(w.X, bodies[i].Velocity.Y, w.Z);
            }
        });
        host.Step(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        raw.Dispose();
    }
}

/// <summary>360 rays of a sight fan against a level of 200 boxes, batched, and one by one for comparison.</summary>
[MemoryDiagnoser]
public class SightRays
{
    GameHost host = null!;
    readonly List<RaycastCommand> commands = new();
    RaycastHit[] results = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new GameHost();
        host.Invoke(BuildBoxLevel);
        for (var i = 0; i < 360; i++)
        {
            var a = i * MathF.Tau / 360;
            // The mask 65544 is 8 + 65536, the bits of layers 3 and 16 that BuildBoxLevel gives
            // its boxes.
            commands.Add(new RaycastCommand(new Vector3(0, 1, 0), new Vector3(MathF.Cos(a), 0, MathF.Sin(a)), 15f, 65544));
        }
        results = new RaycastHit[commands.Count];
        host.Step(0.02f);
    }

    /// <summary>200 boxes on the ground and wall layers, scattered over 60 by 60 around the origin.</summary>
    public static void BuildBoxLevel()
    {
        // The fixed seed gives every caller the same boxes, so changing it or the order of draws
        // alters the sight refresh benchmark as well.
        var rng = new Random(11);
        for (var i = 0; i < 200; i++)
        {
            var go = new GameObject("wall") { Layer = i % 2 == 0 ? 3 : 16 };
            go.Transform.Position = new Vector3(rng.NextSingle() * 60 - 30, 1, rng.NextSingle() * 60 - 30);
            go.AddComponent<BoxCollider>().Size = new Vector3(0.5f + rng.NextSingle() * 3, 3, 0.5f + rng.NextSingle() * 3);
        }
    }

    [Benchmark(Baseline = true)]
    public void Batched() => host.Invoke(() => Physics.RaycastBatch(commands, results));

    /// <summary>
    /// A minimum job size equal to the number of commands leaves just one job.
    /// </summary>
    [Benchmark]
    public void OneThread() => host.Invoke(() => Physics.RaycastBatch(commands, results, minCommandsPerJob: commands.Count));

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
