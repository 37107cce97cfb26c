using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The effect object that travels with the player through a dash: its body hurts every enemy it sweeps through
/// once, and at the end it pushes the enemies near it away and fades out its trails.
/// </summary>
public class BaseDashController : Component, IDashEffect
{
    public const float EndPushRadius = 5f;
    public const float EndPushForce = 25f;

    public ScriptableDash? dash;
    /// <summary>The shapes that fade out after the dash instead of vanishing with it.</summary>
    public List<FadeEffect> allTrails = new();
    public ExplosionController? explosionController;

    /// <summary>The damage of the dash at the stored level; set by the player's dash or the definition.</summary>
    public double? damageOverride;

    protected override void Start() => DashStart();

    protected virtual void DashStart() => InitializeDamage(damageOverride ?? dash?.GetCurrentDamage(0) ?? 0);

    public virtual void InitializeDamage(double amount) => explosionController?.Initialize(amount, false, null);

    public virtual void DestroyThis() => EndDash();

    /// <summary>The trails fade out on their own; every registered enemy within 5 units is pushed away; the dash goes.</summary>
    protected void EndDash()
    {
        foreach (var trail in allTrails)
        {
            if (!trail.IsLive()) continue;
            trail.Transform.SetParent(null);
            trail.Enabled = true;
        }
        PushAway(Transform.Position);
        GameObject.Destroy();
    }

    public static void PushAway(Vector3 from)
    {
        if (ZombieManager.Instance is not { } registry) return;
        foreach (var enemy in registry.AllZombies)
        {
            if (!enemy.IsLive() || enemy.HealthController is not { } health) continue;
            var away = enemy.Transform.Position - from;
            if (away.Length() > EndPushRadius) continue;
            health.PushThis(EndPushForce * (away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.Zero));
        }
    }
}
