using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;

namespace Marrowgate.Player;

/// <summary>A foam dart: where it stops, its model stays stuck in what it hit for a few seconds.</summary>
public class FoamDartController : BulletController
{
    public const float StuckTime = 4f;
    public Transform? dartObjectTransform;

    protected override void LeaveBehind(GameObject? hitObject, HealthController? healthController) => Stick(dartObjectTransform, hitObject);

    /// <summary>Leaves a model in the object hit, pulled back one step of flight so it sits at the surface.</summary>
    protected void Stick(Transform? model, GameObject? hitObject)
    {
        if (model is null || !hitObject.IsLive()) return;
        model.SetParent(hitObject!.Transform);
        model.Position -= model.Forward * TravelSpeed * Time.FixedDeltaTime;
        model.GameObject.AddComponent<TimedDespawn>().lifetime = StuckTime;
    }
}

/// <summary>A harpoon: stuck in a wall it stays for a few seconds, and it stays in an enemy it kills.</summary>
public class HarpoonController : FoamDartController
{
    public Transform? gFXTransform;

    protected override void LeaveBehind(GameObject? hitObject, HealthController? healthController)
    {
        if (healthController is null || healthController.Health <= 0) Stick(gFXTransform, hitObject);
    }
}

/// <summary>Removes its object after a while.</summary>
public sealed class TimedDespawn : Component
{
    public float lifetime = 1f;

    float age;

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= lifetime) GameObject.Destroy();
    }
}
