using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The shark: it circles under a swimming survivor until its bite, which kills; it leaves as soon as the survivor is
/// out of the water, and a bite already under way then ends without harm. Its animation calls the bite and the end.
/// </summary>
public sealed class SharkCircleController : Component
{
    public const float BitePush = 15f;

    public Animator? anim;
    public bool isLeaving;
    public bool isBiting;

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void Start() => anim?.SetBool("Active", true);

    protected override void LateUpdate()
    {
        if (isLeaving) return;
        if (PlayerController.Instance is { } player)
        {
            Transform.Position = player.Transform.Position;
            if (player.PlayerMovementController is { Swimming: true }) return;
        }
        Leave();
    }

    public void Leave()
    {
        if (isLeaving) return;
        isLeaving = true;
        if (!isBiting) anim?.SetBool("Active", false);
    }

    public void StartBite() => isBiting = true;

    public void OnBite()
    {
        if (isLeaving || PlayerController.Instance?.PlayerHealthController is not { } health) return;
        health.HurtThis(double.NegativeInfinity, Vector3.Zero, new Vector3(0f, BitePush, 0f), HealthController.DamageType.Base, false);
    }

    public void DestroyThis() => GameObject.Destroy();
}
