using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The monster dash: a monster takes the player's place (the skin hides under the ground) and, when the dash
/// ends, punches the ground and hands the player back.
/// </summary>
public sealed class MonsterDashController : BaseDashController
{
    public const float HiddenDepth = 50f;

    public Animator? anim;
    public GameObject? explodeObject;

    static Transform? Skin => PlayerController.Instance?.PlayerAnimationController?.PlayerGFXController?.Transform;

    protected override void DashStart()
    {
        base.DashStart();
        if (Skin is { } skin) skin.LocalPosition = new Vector3(0f, -HiddenDepth, 0f);
    }

    public override void DestroyThis() => anim?.SetBool("Done", true);

    /// <summary>The monster's punch lands: its blast goes off and the player's skin comes back.</summary>
    public void OnPunchCompleted()
    {
        if (explodeObject is not null)
        {
            explodeObject.Transform.SetParent(null);
            explodeObject.SetActive(true);
            explodeObject.GetComponent<ExplosionController>()?.Initialize(damageOverride ?? dash?.GetCurrentDamage(0) ?? 0, false, null);
        }
        if (Skin is { } skin) skin.LocalPosition = Vector3.Zero;
    }

    /// <summary>The monster's clip is over.</summary>
    public void AnimationEnded() => EndDash();
}
