using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Tests.Player;

/// <summary>
/// A level being played with targets for area weapons: plain enemies (practice dummies), zombies that may be
/// bosses, a survivor body, and walls; everything on the layers the game uses.
/// </summary>
public abstract class AreaHostTest : PlayerHostTest
{
    internal readonly TestLevel Level = new() { CurrentGameState = Managers.GameState.InGame };

    protected AreaHostTest() => GameLinks.Current.Level = () => Level;

    /// <summary>A practice dummy of the given health; a second collider, when asked, sits on the same body.</summary>
    protected TargetDummyHealth Enemy(Vector3 at, double health = 1000, bool twoColliders = false) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate("Enemy");
        template.Layer = CombatPhysics.EnemyLayer;
        template.AddComponent<TargetDummyHealth>().startingHealth = health;
        template.AddComponent<TargetDummy>();
        template.AddComponent<Rigidbody>().IsKinematic = true;
        Body(template, 0.9f);
        if (twoColliders)
        {
            var head = new GameObject("Head", template.Transform) { Layer = CombatPhysics.EnemyLayer };
            head.AddComponent<SphereCollider>().Radius = 0.3f;
            head.Transform.LocalPosition = new Vector3(0, 1.7f, 0);
        }
        return GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<TargetDummyHealth>()!;
    });

    /// <summary>A zombie (a boss when asked) with its own health and body but no legs or brain.</summary>
    protected ZombieController Zombie(Vector3 at, bool boss, double health = 1000) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate(boss ? "Boss" : "Zombie");
        template.Layer = CombatPhysics.EnemyLayer;
        template.AddComponent<Rigidbody>().IsKinematic = true;
        Body(template, 0.9f);
        template.AddComponent<EnemyHealthController>();
        var zombie = template.AddComponent<ZombieController>();
        zombie.IsBoss = boss;
        zombie.forceNoHealthChangesBasedOnCurrentLevelState = true;
        var copy = GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<ZombieController>()!;
        copy.HealthController!.SetMaxHealth(health);
        return copy;
    });

    /// <summary>The survivor's body and health, facing +z.</summary>
    protected PlayerController Survivor(Vector3 at) => OnHost(() =>
    {
        var template = GameObject.CreateTemplate("Player");
        template.Layer = CombatPhysics.PlayerLayer;
        template.AddComponent<Rigidbody>().IsKinematic = true;
        Body(template, 0.9f);
        template.AddComponent<PlayerHealthController>();
        template.AddComponent<PlayerController>();
        var player = GameObject.Instantiate(template, at, Quaternion.Identity).GetComponent<PlayerController>()!;
        player.PlayerHealthController!.RemoveInvincibilityBlocker(player.PlayerHealthController);
        return player;
    });

    protected GameObject Wall(Vector3 centre, Vector3 size) => OnHost(() =>
    {
        var wall = new GameObject("Wall") { Layer = CombatPhysics.SightWallLayer };
        wall.Transform.Position = centre;
        wall.AddComponent<BoxCollider>().Size = size;
        return wall;
    });

    static void Body(GameObject template, float halfHeight)
    {
        var capsule = template.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2 * halfHeight;
        capsule.Center = new Vector3(0, halfHeight, 0);
    }

    /// <summary>Seconds of frames at the fixed frame time.</summary>
    protected void Seconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame - 1e-4f));

    protected static double Lost(HealthController health) => health.MaxHealth - health.Health;
}
