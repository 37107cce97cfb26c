/*
 * Returns process-wide state to its starting point through one flat run of static reset calls,
 * made in order on the caller's thread. The method keeps nothing itself: each type owns its reset,
 * and this list only reaches it. No call is guarded, so an exception from one leaves those below
 * it not run.
 */
using Marrowgate.Meta;
using Marrowgate.UI;

namespace Marrowgate.Managers;

/// <summary>
/// The one place that knows every static of the game. Tests that boot the game call <see cref="ResetAll"/>
/// so each starts as a fresh process would. Every type that keeps process-wide state adds its reset here.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        GameManager.ResetStatics();
        SceneLoadManager.ResetStatics();
        UI.LoadScreenControl.ResetStatics();
        UI.TransitionCanvas.ResetStatics();
        UI.EndGameCanvas.ResetStatics();
        SewerGameplay.LevelStartArea.ResetStatics();
        SewerGameplay.SewerBuilderWorldManager.ResetStatics();
        Meta.IAP.IAPManager.ResetStatics();
        Content.GameTemplates.ResetStatics();
        GameWorldManager.ResetStatics();
        GameSaveManager.ResetStatics();
        DropCatalogue.Reset();
        Config.Reset();
        MiscUtility.ResetHooks();
        UICanvasManager.ResetStatics();
        global::ExitMenuCanvasController.ResetStatics();
        Player.PlayerController.ResetStatics();
        // GameWiring.Connect puts its functions on Player.GameLinks.Current, so a game booted
        // after this needs Connect again; MarrowgateGame.Install calls it.
        Player.GameLinks.Reset();
        Player.CombatRandom.Reset();
        ReloadManager.ResetStatics();
        ZombieManager.ResetStatics();
        ResourceManager.ResetStatics();
        GameObjectReferenceManager.ResetStatics();
        Zombies.EnemyHealthController.ResetStatics();
        GeneralGameplay.LootLinks.Reset();
        GeneralGameplay.LootPickups.Reset();
        GeneralGameplay.LootTableCatalog.Reset();
        Zombies.EnemyCatalog.Reset();
        PoolTemplates.Reset();
        Player.PlayerHealthController.ResetStatics();
        Player.PlayerInputController.ResetStatics();
        UI.PlayerMovementIndicatorCanvas.ResetStatics();
        // The global:: prefix starts lookup at the root namespace, so a same-named member of a
        // Marrowgate namespace cannot be picked instead.
        global::GameAnalyticsEventManager.Reset();
        global::Analytics.Reset();
        global::Tallowkit.Reset();
        Utility.WallClock.Reset();
        TimerManager.ResetStatics();
        GiftManager.ResetStatics();
        QuestManager.ResetStatics();
        ItemLinks.Reset();
        // A GiftManager that has already read AllGifts holds that list in its own field, which
        // this call does not touch.
        ItemCatalog.Reset();
        CurrencyManager.ResetStatics();
        WeaponInventoryManager.ResetStatics();
        ArmorInventoryManager.ResetStatics();
        Zombies.ZombieLinks.Reset();
        GeneralGameplay.ExitHole.ResetStatics();
        GeneralGameplay.PickupTemplates.Reset();
    }
}
