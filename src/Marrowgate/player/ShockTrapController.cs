using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// What a shock bomb leaves behind: a damage zone that draws a lightning arc to every target it is hurting, and
/// after its lifetime lets its closing blast go and ends.
/// </summary>
public sealed class ShockTrapController : ChanneledDamager
{
    public const float DefaultLifetime = 2f;
    const float ArcHold = 0.1f;

    public GameObject? lightningControllerReference;
    public Transform? spawnTransform;
    public GameObject? explodeObject;
    public float lifetime = DefaultLifetime;
    public List<SimpleLightningController> allLightningControllers = new();

    readonly List<EnemyDamage> touching = new();

    /// <summary>Seconds the trap lives; a trap never lasts for ever, so a non-positive figure counts as the default.</summary>
    public float Lifetime => lifetime > 0 ? lifetime : DefaultLifetime;

    protected override void Start() => EndLater();

    async void EndLater()
    {
        await Wait.Seconds(Lifetime, this);
        if (explodeObject.IsLive())
        {
            explodeObject!.Transform.SetParent(null);
            explodeObject.SetActive(true);
        }
        GameObject.Destroy();
    }

    protected override void Update()
    {
        if (allLightningControllers.Count < allDamages.Count && lightningControllerReference is not null)
        {
            var parent = spawnTransform ?? Transform;
            var copy = GameObject.Instantiate(lightningControllerReference, parent);
            if (copy.GetComponent<SimpleLightningController>() is not { } arc)
            {
                // A template without an arc would be copied every frame.
                copy.Destroy();
                lightningControllerReference = null;
            }
            else
            {
                arc.Transform.LocalPosition = Vector3.Zero;
                arc.IsActiveCaster = true;
                arc.SetActive(false);
                allLightningControllers.Add(arc);
            }
        }

        var now = Time.GameTime;
        touching.Clear();
        foreach (var record in allDamages)
            if (record.LastHitTime > now - ArcHold) touching.Add(record);
        for (var i = 0; i < allLightningControllers.Count; i++)
        {
            var arc = allLightningControllers[i];
            if (!arc.IsLive()) continue;
            var on = i < touching.Count && touching[i].Health.IsLive();
            if (on) arc.EnforcedDestination = touching[i].Health.Transform.Position + 2f * Vector3.UnitY;
            if (arc.isActive != on) arc.SetActive(on);
        }
    }

    /// <summary>How many arcs are drawn now.</summary>
    public int ActiveArcs
    {
        get
        {
            var n = 0;
            foreach (var arc in allLightningControllers)
                if (arc.IsLive() && arc.isActive) n++;
            return n;
        }
    }
}
