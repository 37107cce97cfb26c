using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using Marrowgate.Zombies;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for checking what the level's services put on screen (--scene NAME), each booted as a player's run is:
/// "ExitPointerSample" the first level cleared, its exit open with the white ground arrow beside the survivor
/// (from about frame 60); "HouseAdSample" the hub with a rewarded house ad over it, counting down;
/// "DarkLevelSample" the first level in hard mode with one zombie walked up into the survivor's sight, the rest
/// hidden in the dark (from about frame 90).
/// </summary>
public static class ServiceChecks
{
    public const string ExitPointer = "ExitPointerSample";
    public const string HouseAd = "HouseAdSample";
    public const string DarkLevel = "DarkLevelSample";

    /// <summary>Where the revealed zombie stands, from the survivor.</summary>
    static readonly Vector3 InSight = new(1.5f, 0f, 4f);

    public static void Register(GameHost host)
    {
        host.Scenes.Register(ExitPointer, _ => IntoLevel(host, hard: false, ClearTheLevel));
        host.Scenes.Register(HouseAd, _ => HubChecks.Start(host, ShowTheHouseAd));
        host.Scenes.Register(DarkLevel, _ => IntoLevel(host, hard: true, BringOneIntoSight));
    }

    static bool ShowTheHouseAd() => Advertising.ADManager.Instance?.TryPlayRewardedVideo("CheckScene") == true;

    /// <summary>Boots into the first level of the mode; once it shows, play starts and the check acts.</summary>
    static void IntoLevel(GameHost host, bool hard, Func<bool> act)
    {
        Prefs.SetInt(GameWorldManager.HasAcceptedHardModeWarningKey, hard ? 1 : 0);
        Prefs.SetInt(GameWorldManager.HardModeKey, hard ? 1 : 0);
        // A returning player's start: a first launch would hold the survivor until the pointed weapon slot is tapped.
        Prefs.SetInt(EquipWeaponTutorial.CompletedKey, 1);
        var check = HubChecks.Start(host, act);
        // Leaving the boot scene for the level rather than the hub, and acting once the level is up.
        SceneLoadManager.LaunchSewer = false;
        check.ready = () => LoadScreenControl.Instance is null && GameManager.Instance is not null;
    }

    static bool ClearTheLevel()
    {
        if (!Started()) return false;
        foreach (var zombie in ZombieManager.Instance!.AllZombies.ToList())
            zombie.HealthController?.HurtThis(double.NegativeInfinity, zombie.Transform.Position, Vector3.Zero, HealthController.DamageType.Base, false);
        return true;
    }

    static bool BringOneIntoSight()
    {
        if (!Started() || PlayerController.Instance is not { } player) return false;
        var zombie = ZombieManager.Instance!.AllZombies.OrderBy(z => Vector3.Distance(z.Transform.Position, player.Transform.Position)).FirstOrDefault();
        if (zombie is null) return true;
        var at = player.Transform.Position + InSight;
        zombie.Transform.Position = at;
        if (zombie.GetComponent<Engine.Physics.Rigidbody>() is { } body) body.Position = at;
        // Guns and bites stay out of it, so both are still standing when the picture is taken.
        player.PlayerWeaponManagementController?.AddWeaponBlocker(zombie);
        player.PlayerHealthController?.AddInvincibilityBlocker(zombie, false);
        return true;
    }

    /// <summary>Play has started: the level's state is in game and the survivor is out of its manhole.</summary>
    static bool Started()
    {
        if (GameManager.Instance is not { } level || PlayerController.Instance is not { PlayerMovementController.CanMove: true }) return false;
        if (level.CurrentGameState == GameState.PreGame) level.SetGameState(GameState.InGame);
        return level.CurrentGameState == GameState.InGame && ZombieManager.Instance is not null;
    }
}
