using Marrowgate.Player;
using Marrowgate.Player.Tutorial;
using Marrowgate.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>Points the chests', doors' and hordes' links at the level's heads-up display and the survivor's tutorial pointer.</summary>
public static class ChestWiring
{
    /// <summary>The pointer's priority for a chest still holding the exit shut once the level is cleared.</summary>
    public const int BlockingChestPointerPriority = 10;

    public static void Connect()
    {
        var chests = ChestLinks.Current;
        chests.RaidWarning = () => InGameUICanvasController.Current?.ActivateRaidWarning();
        chests.AttachToHorde = horde => InGameUICanvasController.Current?.AttachToHorde(horde);
        chests.HordeKilledBanner = () => InGameUICanvasController.Current?.OnHordeKilled();
        chests.PointAtWithGoldArrow = target => PlayerController.Instance?.PlayerTutorialController?.EnqueueTutorialTarget(target,
            BlockingChestPointerPriority, arrowType: PlayerTutorialController.ArrowType.Gold);
    }
}
