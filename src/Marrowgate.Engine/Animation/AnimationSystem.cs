using Marrowgate.Engine.Loop;

namespace Marrowgate.Engine.Animation;

/// <summary>Advances every enabled animator of a host once per frame by game time, after the components' frame step.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();

    public override int Order => -10;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    public override void FrameStep()
    {
        var dt = Host.Clock.DeltaTime;
        foreach (var animator in animators.ToArray())
        {
            if (!animator.IsActiveAndEnabled) continue;
            animator.Advance(dt);
        }
    }
}
