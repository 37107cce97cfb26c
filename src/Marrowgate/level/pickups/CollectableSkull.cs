using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Routines;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// The skull a killed enemy leaves: a currency coin that comes from the pool and goes back to it, wearing its
/// aura; it may collect itself a second after it appears.
/// </summary>
public class CollectableSkull : CollectableCurrency
{
    public string auraString = LootBeam.Skull;
    public bool autoCollectThis;

    int skullAppearance;

    protected override void Awake()
    {
        base.Awake();
        destroyOnCollect = false;
    }

    public override void OnObjectSpawn()
    {
        base.OnObjectSpawn();
        skullAppearance++;
        if (autoCollectThis) _ = AutoCollect(skullAppearance);
    }

    async Task AutoCollect(int forAppearance)
    {
        await Wait.Seconds(1f, this);
        if (forAppearance != skullAppearance || IsCollected) return;
        if (PlayerController.Instance?.PlayerInteractionController is { } player) OnPlayerEnteredZone(player);
        else CollectThis();
    }

    protected override void OnAsleep() =>
        lootObject = PickupTemplates.FromPool(auraString, Transform.Position, Transform);

    /// <summary>The killed enemy's hit throws its skull.</summary>
    public void OnZombieLaunch(Vector3 velocityVector)
    {
        if (!rb.IsLive() || rb!.IsKinematic) return;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
        rb.AddForce(-0.2f * velocityVector, ForceMode.VelocityChange);
        var spin = new Vector3(GameRandom.Source.NextSingle() * 2 - 1, GameRandom.Source.NextSingle() * 2 - 1, GameRandom.Source.NextSingle() * 2 - 1);
        if (spin.Length() >= 1e-5f) rb.AddTorque(Vector3.Normalize(spin) * launchTorque, ForceMode.VelocityChange);
    }
}
