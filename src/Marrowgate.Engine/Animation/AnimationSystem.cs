using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

namespace Marrowgate.Engine.Animation;

/// <summary>Advances every enabled animator of a host once per frame by game time, after the components' frame step.</summary>
public sealed class AnimationSystem : EngineSystem
{
    readonly List<Animator> animators = new();
    /// <summary>This frame's animators: an animation event may add or remove some while they advance.</summary>
    readonly List<Animator> advancing = new();

    public override int Order => -10;

    /// <summary>The poses animators mix in on the way to their own: one set for the host, kept warm in the cache from one animator to the next.</summary>
    internal readonly PoseScratch Scratch = new();

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator)) animators.Add(animator);
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    /// <summary>The main camera's view this frame, so rigs nobody sees skip their posing; null without a camera.</summary>
    internal CameraSight? Sight { get; private set; }

    public override void FrameStep()
    {
        var dt = Host.Clock.DeltaTime;
        var screen = Host.FindSystem<UISystem>()?.ScreenSize ?? new Vector2(16f, 9f);
        Sight = Camera.Main is { } camera ? new CameraSight(camera, screen.Y > 0 ? screen.X / screen.Y : 1f) : null;
        advancing.Clear();
        advancing.AddRange(animators);
        for (var i = 0; i < advancing.Count; i++)
        {
            CacheHint.Ahead(advancing, i);
            var animator = advancing[i];
            if (!animator.IsActiveAndEnabled) continue;
            animator.Advance(dt);
        }
    }
}

/// <summary>Poses an animator mixes in while it works out its own, worth nothing once it has.</summary>
internal sealed class PoseScratch
{
    public readonly Pose A = new(), B = new(), Layer = new(), Child = new();
}
