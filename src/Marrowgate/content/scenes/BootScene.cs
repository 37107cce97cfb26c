using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;

namespace Marrowgate.Content;

/// <summary>The boot scene: the loader with its list of long-lived managers, and the loading screen.</summary>
public static class BootScene
{
    public static void Build(Scene scene, List<GameObject> managers)
    {
        var camera = new GameObject("Boot Camera").AddComponent<Camera>();
        camera.ClearColor = new Color(0.04f, 0.04f, 0.05f);
        camera.Depth = -10f;
        var loader = new GameObject("SceneLoadManager").AddComponent<SceneLoadManager>();
        loader.singleLoadSceneObjects.AddRange(managers);
        UI.LoadScreenControl.Create();
    }
}
