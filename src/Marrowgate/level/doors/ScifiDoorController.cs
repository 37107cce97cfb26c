using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Physics;

namespace Marrowgate.GeneralGameplay;

/// <summary>A sliding door that opens while something stays in it and closes 2 s after it opened.</summary>
public sealed class ScifiDoorController : Component, ITriggerStayHandler
{
    public const float OpenSeconds = 2f;

    readonly int openHash = Animator.StringToHash("Open");
    public Animator? anim;
    /// <summary>The door's leaf when no animator moves it: hidden while the door is open.</summary>
    public GameObject? panel;
    float closeTimer;

    public bool IsOpen => anim?.GetBool(openHash) ?? closeTimer > 0f;

    public void OnTriggerStay(Collider other)
    {
        if (IsOpen) return;
        closeTimer = OpenSeconds;
        Show(true);
    }

    protected override void Update()
    {
        if (closeTimer <= 0f) return;
        closeTimer -= Time.DeltaTime;
        if (closeTimer <= 0f) Show(false);
    }

    void Show(bool open)
    {
        anim?.SetBool(openHash, open);
        if (panel.IsLive()) panel!.SetActive(!open);
    }
}
