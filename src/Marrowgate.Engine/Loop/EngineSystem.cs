namespace Marrowgate.Engine.Loop;

/// <summary>
/// A facility that runs inside the loop (physics, animation, tweens, cameras, input, audio).
/// Systems are created on demand per host with <see cref="GameHost.GetSystem{T}"/> and called in <see cref="Order"/>.
/// </summary>
public abstract class EngineSystem
{
    public GameHost Host { get; internal set; } = null!;

    /// <summary>Lower runs first within each phase.</summary>
    public virtual int Order => 0;

    /// <summary>Start of the frame, before any component runs (input is read here).</summary>
    public virtual void EarlyFrame() { }
    /// <summary>Before the components' fixed step (bodies read their transforms).</summary>
    public virtual void BeforeFixedStep() { }
    /// <summary>After the components' fixed step: the simulation step itself and contact events.</summary>
    public virtual void FixedStep(float dt) { }
    /// <summary>After the components' frame step (animators, tweens, scene loads).</summary>
    public virtual void FrameStep() { }
    /// <summary>After the late step (cameras).</summary>
    public virtual void LateFrameStep() { }
    /// <summary>After the end-of-frame destruction.</summary>
    public virtual void EndFrame() { }
}
