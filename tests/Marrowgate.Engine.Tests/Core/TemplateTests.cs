/*
 * Checks copying from templates and the arithmetic of transforms. The first test fills a Holder
 * with every kind of member a copy must treat in its own way, instantiates it twice and compares
 * the copies with the template and with each other. The other two tests set a pose through one
 * member of Transform and read it back through others, with a small tolerance for rounding.
 */
using System.Numerics;
using Marrowgate.Engine.Core;

namespace Marrowgate.Engine.Tests.Core;

public class TemplateTests : HostTest
{
    /// <summary>
    /// Its members cover references into the copied tree, a reference to itself, a list, an array
    /// with an empty slot, plain values and an event.
    /// </summary>
    sealed class Holder : Component
    {
        public GameObject? Part;
        public Holder? Self;
        public List<Transform> Points = new();
        public Transform?[] Ends = [];
        public float[] Weights = [];
        public string Label = "";
        public int Awakes;
        public event Action? Pinged;
        /// <summary>
        /// C# lets only the declaring class read an event's delegate, so the test needs this
        /// property to see whether a copy has listeners.
        /// </summary>
        public bool HasListeners => Pinged is not null;
        protected internal override void Awake() => Awakes++;
    }

    [Fact]
    public void InstancesAreDeepCopiesWithReferencesIntoTheCopy()
    {
        var template = GameObject.CreateTemplate("Zombie");
        var arm = new GameObject("Arm", template.Transform);
        var holder = template.AddComponent<Holder>();
        holder.Part = arm;
        holder.Self = holder;
        holder.Points.Add(arm.Transform);
        holder.Ends = [arm.Transform, null];
        holder.Weights = [0.5f];
        holder.Label = "walker";
        holder.Pinged += () => { };

        // Instantiating a component copies its whole object and returns the matching component of
        // the copy, here placed at the given position.
        var a = GameObject.Instantiate(holder, new Vector3(1, 0, 2), Quaternion.Identity);
        var b = GameObject.Instantiate(holder);

        // A template does not wake, while its copy does so exactly once.
        Assert.Equal(0, holder.Awakes);
        Assert.Equal(1, a.Awakes);
        Assert.NotSame(arm, a.Part);
        // The reference must lead to the copy's own arm. If it still led to the template's, moving
        // one zombie's arm would move a part shared by all copies.
        Assert.Same(a.Transform.Find("Arm")!.GameObject, a.Part);
        Assert.Same(a, a.Self);
        // Lists and arrays need a copy of their own, or a change to one instance would show in the
        // others.
        Assert.NotSame(a.Points, b.Points);
        Assert.Same(a.Part!.Transform, a.Points[0]);
        Assert.Equal([a.Part.Transform, null], a.Ends);
        Assert.NotSame(a.Weights, b.Weights);
        Assert.Equal([0.5f], b.Weights);
        Assert.Equal("walker", b.Label);
        // The handler added to the template is not copied, so code that needs one has to subscribe
        // on each instance.
        Assert.False(a.HasListeners);
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.True(template.IsTemplate);
        // A scene search finds the two copies but not the template's holder.
        Assert.Null(GameObject.FindObjectsOfType<Holder>().FirstOrDefault(h => h == holder));
    }

    [Fact]
    public void ParentingKeepsOrResetsTheWorldPose()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.FromEuler(0, 90, 0);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(10, 0, 5);

        child.Transform.SetParent(parent.Transform);
        AssertNear(new Vector3(10, 0, 5), child.Transform.Position);
        // Parent yaw 90 turns local +z into world +x, so world +z is local -x.
        AssertNear(new Vector3(-5, 0, 0), child.Transform.LocalPosition);

        // The local position of (-5, 0, 0) is kept and, with no parent left, becomes the world
        // position, so the child jumps away from (10, 0, 5).
        child.Transform.SetParent(null, keepWorldPose: false);
        AssertNear(new Vector3(-5, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void DirectionsFollowTheRotation()
    {
        var go = new GameObject("o");
        // Looking along +X is a yaw of 90 degrees, which turns the right-hand side from +X to -Z
        // and leaves up as it was.
        go.Transform.LookAt(new Vector3(5, 0, 0));
        AssertNear(Vector3.UnitX, go.Transform.Forward);
        AssertNear(-Vector3.UnitZ, go.Transform.Right);
        AssertNear(Vector3.UnitY, go.Transform.Up);
        Assert.Equal(90f, go.Transform.EulerAngles.Y, 3);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
