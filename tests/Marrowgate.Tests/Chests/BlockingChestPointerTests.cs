/*
 * Places a chest that blocks the exit in a level with enemies, destroys the enemies and expects a
 * gold arrow on the chest. The arrow is looked up before and after, so the test also shows that
 * clearing the level is what brings it.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.Tests.Pickups;

namespace Marrowgate.Tests.Chests;

/// <summary>A chest that keeps the exit shut is pointed out once its level is cleared, so the player is not left looking for the way out.</summary>
[Collection("Game")]
public sealed class BlockingChestPointerTests : IDisposable
{
    readonly PickupLevel level = new(realSurvivor: true);

    [Fact]
    public void ClearingTheLevelPutsAGoldArrowOnAChestThatStillHoldsTheExit()
    {
        var chest = level.Game.Get(() =>
        {
            var go = new GameObject("Blocking Chest");
            go.Transform.Position = new Vector3(6f, 0f, 0f);
            // The chest is activated only after its fields are set, so code that runs on
            // activation already sees that it blocks the exit.
            go.SetActive(false);
            go.AddComponent<Engine.Physics.SphereCollider>().IsTrigger = true;
            var c = go.AddComponent<OpenableChest>();
            c.doBlockPlayerFromLeaving = true;
            go.SetActive(true);
            return c;
        });
        level.Game.Step();
        // Matches by reference and gives null while nothing points at this chest.
        PlayerTutorialController.TutorialDetail? Pointer() => level.Game.Get(() =>
            PlayerController.Instance!.PlayerTutorialController!.AllTargets.FirstOrDefault(t => ReferenceEquals(t.Target, chest)));
        Assert.Null(Pointer());

        level.Game.Do(() =>
        {
            // Loops over a copy, because destroying zombies can change the manager's own list.
            foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList()) zombie.GameObject.Destroy();
        });
        level.Game.Step();
        Assert.Equal(PlayerTutorialController.ArrowType.Gold, Pointer()?.Type);
    }

    public void Dispose() => level.Dispose();
}
