using System.Numerics;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// Clips mixed by one parameter (thresholds on a line) or two (positions on a plane). On a line the two neighbours
/// share the weight; on a plane weights fall with the fourth power of the distance (so children off the line of travel
/// barely show), an exact position taking all of it.
/// </summary>
public sealed class BlendTree
{
    public sealed record Child(AnimationClip Clip, Vector2 Position);

    readonly List<Child> children = new();

    public BlendTree(string parameterX, string? parameterY = null)
    {
        ParameterX = parameterX;
        ParameterY = parameterY;
        HashX = Animator.StringToHash(parameterX);
        HashY = parameterY is null ? 0 : Animator.StringToHash(parameterY);
    }

    internal int HashX { get; }
    internal int HashY { get; }
    /// <summary>Where the parameters were last found in an animator's parameters (see <see cref="Animator"/>).</summary>
    internal int SlotX = -1, SlotY = -1;

    /// <summary>Whether any child loops, and whether any has poses: asked every frame, kept up as children are added.</summary>
    internal bool AnyLooping { get; private set; }
    internal bool HasPoses { get; private set; }

    public string ParameterX { get; }
    public string? ParameterY { get; }
    public bool IsTwoDimensional => ParameterY is not null;
    public IReadOnlyList<Child> Children => children;
    /// <summary>The children as the list they are, for the animator's loops every frame (no calls through an interface).</summary>
    internal List<Child> ChildList => children;

    public BlendTree Add(AnimationClip clip, float threshold) => Add(clip, new Vector2(threshold, 0f));

    public BlendTree Add(AnimationClip clip, Vector2 position)
    {
        children.Add(new Child(clip, position));
        AnyLooping |= clip.Loop;
        HasPoses |= clip.Pose is not null;
        if (!IsTwoDimensional) children.Sort((a, b) => a.Position.X.CompareTo(b.Position.X));
        return this;
    }

    /// <summary>Fills <paramref name="weights"/> (one per child) for the point; they add up to 1.</summary>
    public void Weights(Vector2 at, Span<float> weights)
    {
        weights.Clear();
        if (children.Count == 0) return;
        if (!IsTwoDimensional) { Weights1D(at.X, weights); return; }
        var total = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var d2 = Vector2.DistanceSquared(children[i].Position, at);
            if (d2 < 1e-8f)
            {
                weights.Clear();
                weights[i] = 1f;
                return;
            }
            weights[i] = 1f / (d2 * d2);
            total += weights[i];
        }
        for (var i = 0; i < children.Count; i++) weights[i] /= total;
    }

    void Weights1D(float x, Span<float> weights)
    {
        if (x <= children[0].Position.X) { weights[0] = 1f; return; }
        if (x >= children[^1].Position.X) { weights[children.Count - 1] = 1f; return; }
        for (var i = 1; i < children.Count; i++)
        {
            var hi = children[i].Position.X;
            if (x > hi) continue;
            var lo = children[i - 1].Position.X;
            var t = hi - lo < 1e-6f ? 1f : (x - lo) / (hi - lo);
            weights[i - 1] = 1f - t;
            weights[i] = t;
            return;
        }
    }
}
