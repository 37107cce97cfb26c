using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>The flame dash: a trail of burning zones, one per unit travelled, each burning for 3 s.</summary>
public sealed class FlameDashController : BaseDashController
{
    public const float ZoneSpacing = 1f;
    public const float ZoneLifetime = 3f;

    public GameObject? damageObject;
    public Vector3 lastPosition;
    public double damage;

    /// <summary>The zones spawned so far (each goes on its own after its time).</summary>
    public int ZonesSpawned { get; private set; }

    protected override void DashStart()
    {
        base.DashStart();
        lastPosition = Transform.Position;
        damageObject?.SetActive(false);
        SpawnDamager();
    }

    public override void InitializeDamage(double amount)
    {
        base.InitializeDamage(amount);
        damage = amount;
    }

    protected override void Update()
    {
        if (Vector3.Distance(Transform.Position, lastPosition) <= ZoneSpacing) return;
        SpawnDamager();
        lastPosition = Transform.Position;
    }

    void SpawnDamager()
    {
        if (damageObject is null) return;
        var zone = GameObject.Instantiate(damageObject, Transform.Position, Quaternion.Identity);
        zone.SetActive(true);
        zone.GetComponent<ChanneledDamager>()?.SetDamage(damage / 10, 0, null);
        if (zone.GetComponent<FadeEffect>() is { } fade)
        {
            fade.lifetime = ZoneLifetime;
            fade.destroyAtEnd = true;
        }
        ZonesSpawned++;
    }
}
