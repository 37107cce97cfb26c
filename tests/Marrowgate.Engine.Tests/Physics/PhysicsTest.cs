/*
 * Builds the small scenes that physics tests run on. Each builder makes a GameObject, places it,
 * adds its parts and hands back the piece a test steers: Box gives a collider with no Rigidbody,
 * Ball and Capsule give the Rigidbody. A caller that wants a moving crate adds a Rigidbody to the
 * box afterwards. EnterRecorder and Bits serve comparisons exact to the bit; a recorder's Seen
 * list has to be set before its object first collides.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;

namespace Marrowgate.Engine.Tests.Physics;

using Physics = Marrowgate.Engine.Physics.Physics;

/// <summary>Builders for small physics scenes.</summary>
public abstract class PhysicsTest : HostTest
{
    protected static BoxCollider Box(Vector3 position, Vector3 size, int layer = 0, string name = "box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    protected static Rigidbody Ball(Vector3 position, float radius = 0.5f, int layer = 0, string name = "ball")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    protected static Rigidbody Capsule(Vector3 position, float radius = 0.4f, float height = 1.8f, int layer = 0)
    {
        var go = new GameObject("capsule") { Layer = layer };
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return rb;
    }

    /// <summary>
    /// The slab is 1 thick and centred at y = -0.5, so its top face lies at y = 0 and a ball of
    /// radius 0.5 rests with its centre at 0.5.
    /// </summary>
    protected static BoxCollider Ground(int layer = 3) => Box(new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), layer, "ground");

    protected IEnumerable<string> Errors => Host.Logs.Errors;

    /// <summary>Notes every collision its object begins, with the first contact point to the bit.</summary>
    protected sealed class EnterRecorder : Component, ICollisionEnterHandler
    {
        public List<string> Seen = null!;
        public void OnCollisionEnter(Collision c) => Seen.Add($"{GameObject.Name}>{c.Collider.Name}@{Bits(c.GetContact(0).Point)}");
    }

    /// <summary>A vector's exact bits, for comparing runs that must repeat to the last bit.</summary>
    protected static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";
}
