using Marrowgate.Engine.Loop;

namespace Marrowgate.GeneralGameplay;

/// <summary>A timed damage-over-time effect: a tick of damage every tenth of a second while it lasts.</summary>
public sealed class DOTDetail
{
    public const float TickTime = 0.1f;

    public float damageTimer;
    public float damagePerTick;
    public float currentDamageTimer;
    public float aliveTimer;

    public DOTDetail(float damageTimer, float damagePerTick)
    {
        this.damageTimer = damageTimer;
        this.damagePerTick = damagePerTick;
        aliveTimer = damageTimer;
        currentDamageTimer = 0;
    }

    /// <summary>The damage of the ticks due in this frame; false once the effect had run out before it.</summary>
    public bool TryUpdate(out float damage)
    {
        damage = 0;
        if (aliveTimer <= 0) return false;
        aliveTimer -= Time.DeltaTime;
        currentDamageTimer += Time.DeltaTime;
        while (currentDamageTimer > TickTime)
        {
            currentDamageTimer -= TickTime;
            damage += damagePerTick;
        }
        return true;
    }
}
