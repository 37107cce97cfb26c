using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// The survivor's primitive body, posed every frame from what the player's animation reports: legs stride with
/// the speed, arms hold the weapon forward while it is out, the chest turns into the aim, shots kick the hands
/// back and hits flash the body red.
/// </summary>
public sealed class SurvivorSkin : Component
{
    const float StrideRate = 2.4f;
    const float StrideAngle = 38f;
    const float RecoilTime = 0.09f;
    const float HitFlashTime = 0.12f;

    public Transform? hips;
    public Transform? legLeft;
    public Transform? legRight;
    public Transform? chest;
    public Transform? armLeft;
    public Transform? armRight;
    public Transform? hands;
    public readonly List<ShapeRenderer> bodyParts = new();

    PlayerAnimationController? animation;
    PlayerMovementController? movement;
    float phase;
    float aimBlend;

    protected override void Start()
    {
        animation = GetComponentInParent<PlayerAnimationController>();
        movement = GetComponentInParent<PlayerMovementController>();
    }

    protected override void LateUpdate()
    {
        if (animation is null || movement is null) return;
        var dt = Time.DeltaTime;
        var speed = movement.MaxMovementSpeed > 0 ? movement.CurrentMovementSpeed / movement.MaxMovementSpeed : 0f;
        phase += dt * StrideRate * MathF.Tau * MathF.Max(speed, 0.001f) * 1.3f;
        var swing = MathF.Sin(phase) * StrideAngle * MathF.Min(1f, speed * 1.4f);

        // Walking backwards or sideways while aiming: the stride follows the blend's forward part.
        var forward = animation.Aiming ? animation.MovementForward : speed;
        var stride = speed < 0.02f ? 0f : swing * MathF.Sign(forward == 0 ? 1 : forward);
        Set(legLeft, stride, 0);
        Set(legRight, -stride, 0);
        if (hips is not null) hips.LocalPosition = new Vector3(0, 0.95f + MathF.Abs(MathF.Cos(phase)) * 0.05f * MathF.Min(1f, speed * 2f), 0);

        var holding = animation.WeaponPose >= 0;
        aimBlend = MathX.MoveTowards(aimBlend, holding ? 1f : 0f, dt * 6f);
        var armSwing = -stride * 0.8f * (1 - aimBlend);
        var raise = -82f * aimBlend;
        Set(armLeft, armSwing + raise, 12f * aimBlend);
        Set(armRight, -armSwing + raise, -6f * aimBlend);

        var lean = animation.Aiming ? 4f : 8f * speed;
        if (chest is not null) chest.LocalRotation = MathX.FromEuler(lean, 0, 0);

        var sinceShot = Time.GameTime - animation.LastRecoilTime;
        var kick = sinceShot < RecoilTime ? (1 - sinceShot / RecoilTime) * 0.12f : 0f;
        if (hands is not null) hands.LocalPosition = new Vector3(0.12f, 0.42f, 0.5f - kick);

        var hit = Time.GameTime - animation.LastHitTime < HitFlashTime;
        foreach (var part in bodyParts) part.Emission = hit ? new Color(0.7f, 0.05f, 0.05f, 1f) : Color.Clear;
    }

    static void Set(Transform? limb, float pitch, float yaw)
    {
        if (limb is not null) limb.LocalRotation = MathX.FromEuler(pitch, yaw, 0);
    }
}
