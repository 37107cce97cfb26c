using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Playthrough;

/// <summary>The survivor's gun in the first level against a zombie at arm's length and further off.</summary>
[Collection("Game")]
public sealed class CloseQuartersTests
{
    /// <param name="distance">From the survivor to the zombie; at the nearest the gun's muzzle is inside the zombie's body.</param>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(1.6f)]
    [InlineData(3f)]
    public void TheSurvivorsGunHurtsAZombieInFrontOfIt(float distance)
    {
        using var game = new GameTestHost(placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        game.Tap(new Vector2(270f, 700f));
        var zombie = game.Get(() =>
        {
            var survivor = PlayerController.Instance!.Transform.Position;
            var all = ZombieManager.Instance!.AllZombies.ToList();
            var one = all[0];
            foreach (var other in all.Skip(1)) other.GameObject.SetActive(false);
            var at = survivor + new Vector3(0f, 0f, distance);
            if (one.GetComponent<Rigidbody>() is { } body) body.Position = at;
            one.Transform.Position = at;
            // Tough enough to stay where it is put while the shots are counted.
            one.HealthController!.SetMaxHealth(1e6);
            return one;
        });

        game.Step(100);

        Assert.True(game.Get(() => zombie.HealthController!.Health) < 1e6, "No shot hurt the zombie.");
    }
}
