using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Meta;
using Marrowgate.Meta.IAP;
using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.Managers;

/// <summary>
/// Where the game reads its content, whether scenes place the survivor at their spawn points, and the local file
/// of remote values (beside the game when not given).
/// </summary>
/// <param name="OfferPopups">Whether offers are pushed at the player (the offer popup manager runs).</param>
public sealed record GameSetup(string ContentFolder, bool PlaceSurvivor = true, string? RemoteValuesFile = null, bool OfferPopups = true)
{
    public static GameSetup Default => new(Path.Combine(AppContext.BaseDirectory, "content"));
}

/// <summary>
/// The game's start-up: registers every scene with the host (the boot scene first, so it has build index 0),
/// connects the subsystems to each other, makes the once-per-process templates and loads the boot scene. The
/// desktop host and the game's test host both start the game through here.
/// </summary>
public static class MarrowgateGame
{
    /// <summary>Registers the scenes and makes the shared templates; call once per host, on its thread.</summary>
    public static void Install(GameHost host, GameSetup? setup = null)
    {
        setup ??= GameSetup.Default;
        // The first level needs these while its managers wake and it is built; reading them meanwhile takes them off the start's path.
        ReadAhead();
        Localization.GameLocalization.Initialize(host, Path.Combine(setup.ContentFolder, "localization"));
        host.GetSystem<Engine.Audio.AudioSystem>().Bank = SynthBank.Create();
        Analytics.BeginRun();
        new Platform.LocalRemoteConfiguration(setup.RemoteValuesFile ?? Platform.LocalRemoteConfiguration.DefaultPath).Start();
        Tallowkit.Instance.InitializeAds();
        GameWiring.Connect();

        GameTemplates.Player = setup.PlaceSurvivor ? GameTemplates.Player ?? SurvivorTemplate.Create() : null;
        var worlds = GameWorldCatalog.Load(Path.Combine(setup.ContentFolder, "worlds"));
        var localization = Path.Combine(setup.ContentFolder, "localization");
        var fonts = Localization.FontTable.Load(localization, Engine.Localization.Localizer.AvailableLocales);
        var managers = CreateManagerTemplates(worlds, fonts, setup.OfferPopups);
        managers.Add(PowerupManagerTemplate(Path.Combine(setup.ContentFolder, "items")));
        host.Scenes.Register(SceneLoadManager.BootSceneName, scene => BootScene.Build(scene, managers));
        host.Scenes.Register(HubScene.Name, HubScene.Build);
        host.Scenes.Register(TestRange.SceneName, TestRange.Build);
        host.Scenes.Register(TestRange.BossSceneName, TestRange.BuildWithBoss);
        var levels = Path.Combine(setup.ContentFolder, "levels");
        foreach (var name in worlds.SceneNames)
        {
            if (host.Scenes.IsRegistered(name)) continue;
            host.Scenes.Register(name, scene =>
            {
                var objects = LevelObjects.For(name, levels);
                LevelScene.Build(scene, LevelScene.LayoutFor(name, levels, objects), objects);
            });
        }
    }

    /// <summary>Starts reading, on worker threads, the content files the first level needs before it runs.</summary>
    public static void ReadAhead()
    {
        ItemCatalog.ReadAhead();
        Zombies.EnemyCatalog.ReadAhead();
        FOW.DarknessSettings.ReadAhead();
    }

    /// <summary>Installs the game and loads the boot scene.</summary>
    public static void Boot(GameHost host, GameSetup? setup = null)
    {
        host.Invoke(() =>
        {
            Install(host, setup);
            host.Scenes.LoadNow(SceneLoadManager.BootSceneName);
        });
    }

    /// <summary>
    /// The long-lived managers in creation order. Order matters: the worlds manager reads the inventories when it
    /// starts, so the currencies and inventories come first.
    /// </summary>
    static List<GameObject> CreateManagerTemplates(GameWorldCatalog worlds, Localization.FontCompare[] fonts, bool offerPopups)
    {
        var list = new List<GameObject>();
        T Template<T>(string name) where T : Component, new()
        {
            var go = GameObject.CreateTemplate(name);
            list.Add(go);
            return go.AddComponent<T>();
        }
        Template<CurrencyManager>("CurrencyManager");
        Template<WeaponInventoryManager>("WeaponInventoryManager");
        Template<ArmorInventoryManager>("ArmorInventoryManager");
        Template<SkinManager>("SkinManager");
        Template<DashInventoryManager>("DashInventoryManager");
        // The worlds read once here serve both the scene list above and the worlds manager.
        Template<GameWorldManager>("GameWorldManager").UseCatalog(worlds);
        Template<TimerManager>("TimerManager");
        Template<GiftManager>("GiftManager");
        Template<QuestManager>("QuestManager");
        Template<AudioManager>("AudioManager");
        Template<GameObjectReferenceManager>("GameObjectReferenceManager");
        Template<SplitrunManager>("SplitrunManager");
        Template<ZombieDetailManager>("ZombieDetailManager");
        Template<Localization.LocalizationManager>("LocalizationManager").allComparers = fonts;
        Template<NotificationManager>("NotificationManager").dayNotifications = DayNotifications.Create();
        Template<IAPManager>("IAPManager");
        Template<IAPPurchaseCommunicationController>("IAPPurchaseCommunicationController");
        if (offerPopups) Template<IAPFullScreenPopupManager>("IAPFullScreenPopupManager");
        Template<Advertising.ADManager>("ADManager");
        Template<TransitionCanvas>("TransitionCanvas");
        Template<ExitMenuCanvasController>("ExitMenuCanvasController");
        Template<ConstantCanvas>("ConstantCanvas");
        return list;
    }

    static GameObject PowerupManagerTemplate(string itemsFolder)
    {
        var go = GameObject.CreateTemplate("TimedPowerupManager");
        go.AddComponent<TimedPowerupManager>().UseSettings(TimedPowerupSettings.Load(itemsFolder));
        return go;
    }
}
