using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Player;

namespace Marrowgate.GeneralGameplay;

/// <summary>A bottle that turns the survivor into a monster for a while; hard mode has none.</summary>
public class CollectablePowerBottle : GroundCollectable
{
    /// <summary>The monster-mode effect put on the survivor.</summary>
    public GameObject? monsterPrefab;

    protected override void Start()
    {
        if (Managers.GameWorldManager.CurrentHardMode && Managers.GameWorldManager.BonusLevelCurrent is null) GameObject.Destroy();
    }

    protected override void OnAsleep() { }

    protected override void CollectThis()
    {
        if (PlayerController.Instance is { } player && monsterPrefab is not null)
        {
            var monster = GameObject.Instantiate(monsterPrefab, Vector3.Zero, Quaternion.Identity, player.Transform);
            monster.Transform.LocalPosition = Vector3.Zero;
            monster.Transform.LocalRotation = Quaternion.Identity;
            monster.GetComponent<MonsterModeController>()?.Activate(player);
            Managers.CameraControl.Instance?.PlayFeedback(true);
        }
        GameObject.Destroy();
    }
}
