using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Managers;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Water: the survivor swims while inside, may take damage over time, and after <see cref="spawnTimer"/> seconds in
/// it a shark comes. Damage and the shark's clock run on the frame time, so they do not grow with the frame rate.
/// </summary>
public sealed class WaterZone : WorldGroundPlayerTrigger
{
    public float damagePerSecond;
    public float spawnTimer = 8f;
    /// <summary>Splashes around the swimmer, moved under the survivor when it enters.</summary>
    public GameObject? playerParticles;
    /// <summary>The shark's template; none for water without one.</summary>
    public GameObject? spawnObject;
    public GameObject? spawnedObject;
    public float spawnTimerCurrent;

    protected override void Start()
    {
        base.Start();
        doUseTriggerStay = true;
        playerParticles?.SetActive(false);
        if (damagePerSecond > 0f || GameManager.Instance is null || !GameWorldManager.CurrentHardMode) return;
        var surface = GetComponent<ShapeRenderer>() ?? GetComponentInChildren<ShapeRenderer>(includeInactive: true);
        if (surface is not null && GameObjectReferenceManager.Instance is { } references) surface.Color = references.HardModeWater;
    }

    protected override void PlayerEnterTrigger()
    {
        if (playerParticles is null || player is null) return;
        var at = player.Transform.Position;
        playerParticles.Transform.Position = new Vector3(at.X, playerParticles.Transform.Position.Y, at.Z);
        playerParticles.SetActive(true);
    }

    protected override void PlayerInZoneTrigger()
    {
        if (player is null) return;
        var dt = Time.DeltaTime;
        if (damagePerSecond > 0f)
        {
            if (playerParticles is not null)
            {
                var at = player.Transform.Position;
                playerParticles.Transform.Position = new Vector3(at.X, playerParticles.Transform.Position.Y, at.Z);
            }
            // No push with it: a push every frame would add up with the frame rate and throw the swimmer out of the water.
            player.PlayerHealthController?.HurtThis(-(damagePerSecond * dt), player.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);
        }
        if (spawnObject is not null)
        {
            spawnTimerCurrent += dt;
            if (spawnTimerCurrent >= spawnTimer && !spawnedObject.IsLive())
            {
                spawnedObject = GameObject.Instantiate(spawnObject, player.Transform.Position, Quaternion.Identity);
                spawnTimerCurrent = 0f;
            }
        }
        player.PlayerAnimationController?.SetSwimmingStatus(true, false);
    }

    protected override void PlayerExitTrigger()
    {
        player?.PlayerAnimationController?.SetSwimmingStatus(false, false);
        spawnTimerCurrent = 0f;
        playerParticles?.SetActive(false);
    }
}
