namespace Marrowgate.UI;

/// <summary>Points the chests', doors' and hordes' display links at the level's heads-up display.</summary>
public static class HeadsUpWiring
{
    public static void Connect()
    {
        var chests = GeneralGameplay.ChestLinks.Current;
        chests.RaidWarning = () => InGameUICanvasController.Current?.ActivateRaidWarning();
        chests.AttachToHorde = horde => InGameUICanvasController.Current?.AttachToHorde(horde);
        chests.HordeKilledBanner = () => InGameUICanvasController.Current?.OnHordeKilled();
    }
}
