using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Player;

namespace Marrowgate.Zombies;

/// <summary>
/// Arms a zombie's death explosion with a share of the zombie's maximum health as its damage, once the level has
/// given the zombie its health. The zombie's health sets it off at death.
/// </summary>
public sealed class ExplosiveZombieHelper : Engine.Core.Component
{
    /// <summary>The object released at death that explodes.</summary>
    public GameObject? explosion;
    public HealthController? healthController;
    public float percentOfHealth = 0.5f;

    public double ArmedDamage { get; private set; }

    protected override void Start() => Arm();

    async void Arm()
    {
        await Wait.NextFrame(this);
        await Wait.NextFrame(this);
        var health = healthController.OrNull() ?? GetComponent<HealthController>();
        if (health is null || explosion?.GetComponent<IAreaDamage>() is not { } area) return;
        ArmedDamage = health.MaxHealth * percentOfHealth;
        area.Initialize(ArmedDamage, false, null);
    }
}
