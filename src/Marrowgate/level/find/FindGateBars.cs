using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The bars of a find-mode gate, which follow the gate's opening animator: once it reaches its open state they
/// sink into the ground, stop blocking, and the walkable surface is baked again so enemies find the way through.
/// </summary>
public sealed class FindGateBars : Component
{
    public const string OpenedState = "Opened";
    public const float SinkSeconds = 0.5f;

    public Animator? openAnim;
    public float sinkDepth = 3f;
    bool sinking;

    public bool IsGone { get; private set; }

    protected override void LateUpdate()
    {
        if (sinking || openAnim is null || !openAnim.GetCurrentAnimatorStateInfo(0).IsName(OpenedState)) return;
        sinking = true;
        foreach (var solid in GameObject.GetComponentsInChildren<Collider>()) solid.Enabled = false;
        Transform.DoMoveY(Transform.Position.Y - sinkDepth, SinkSeconds).OnComplete(() => _ = Gone());
    }

    async Task Gone()
    {
        // The colliders are out of the world from the next physics step on; the bake reads the world as it stands.
        await Wait.NextFrame(this);
        GameObject.FindObjectOfType<NavMeshSurface>()?.BuildNavMesh();
        IsGone = true;
        GameObject.SetActive(false);
    }
}
