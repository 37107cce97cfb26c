using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Animation;

/// <summary>Advances every enabled animator of a host once per frame by game time, after the components' frame step.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    /// <summary>This frame's animators: an animation event may add or remove some while they advance.</summary>
    readonly List<Animator> advancing = new();

    public override int Order => -10;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    public override void FrameStep()
    {
        var dt = Host.Clock.DeltaTime;
        advancing.Clear();
        advancing.AddRange(animators);
        foreach (var animator in advancing)
        {
            if (!animator.IsActiveAndEnabled) continue;
            animator.Advance(dt);
        }
    }
}
