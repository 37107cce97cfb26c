using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Meta.IAP;

namespace Marrowgate.Managers;

/// <summary>
/// The game's start-up: registers every scene with the host (the boot scene first, so it has build index 0),
/// makes the once-per-process templates and loads the boot scene. The desktop host and the game's test host
/// both start the game through here.
/// </summary>
public static class MarrowgateGame
{
    /// <summary>Registers the scenes and makes the shared templates; call once per host, on its thread.</summary>
    public static void Install(GameHost host, string? contentFolder = null)
    {
        var content = contentFolder ?? Path.Combine(AppContext.BaseDirectory, "content");
        Localization.GameLocalization.Initialize(host, Path.Combine(content, "localization"));
        var managers = CreateManagerTemplates();
        host.Scenes.Register(SceneLoadManager.BootSceneName, scene => BootScene.Build(scene, managers));
        host.Scenes.Register(HubScene.Name, HubScene.Build);
        var levels = Path.Combine(content, "levels");
        foreach (var name in LevelSceneNames())
        {
            if (host.Scenes.IsRegistered(name)) continue;
            host.Scenes.Register(name, scene => LevelScene.Build(scene, LevelScene.LayoutFor(name, levels)));
        }
    }

    /// <summary>Installs the game and loads the boot scene.</summary>
    public static void Boot(GameHost host, string? contentFolder = null)
    {
        host.Invoke(() =>
        {
            Install(host, contentFolder);
            host.Scenes.LoadNow(SceneLoadManager.BootSceneName);
        });
    }

    /// <summary>Every level scene the worlds and bonus levels name.</summary>
    static IEnumerable<string> LevelSceneNames() => [];

    /// <summary>
    /// The long-lived managers in creation order. Order matters: the worlds manager reads the inventories when it
    /// starts, so the inventories come first.
    /// </summary>
    static List<GameObject> CreateManagerTemplates()
    {
        var list = new List<GameObject>();
        GameObject Template<T>(string name) where T : Component, new()
        {
            var go = GameObject.CreateTemplate(name);
            go.AddComponent<T>();
            list.Add(go);
            return go;
        }
        Template<AudioManager>("AudioManager");
        Template<UI.TransitionCanvas>("TransitionCanvas");
        Template<global::ExitMenuCanvasController>("ExitMenuCanvasController");
        Template<IAPManager>("IAPManager");
        return list;
    }
}
