/*
 * Forwards game code's scene calls to the scene system of the current host, which is looked up
 * again on each access, so no scene state is held here.
 */
namespace Marrowgate.Engine.Scenes;

/// <summary>The current host's scenes, for game code.</summary>
public static class SceneManager
{
    static SceneSystem System => Loop.GameHost.Current.Scenes;

    public static Scene? GetActiveScene() => System.ActiveScene;
    public static bool SetActiveScene(Scene scene) => System.SetActiveScene(scene);
    public static Scene? GetSceneByName(string name) => System.GetSceneByName(name);
    public static IReadOnlyList<Scene> LoadedScenes => System.Scenes;
    /// <summary>
    /// Returns before anything is built; null means the name is not registered.
    /// </summary>
    public static SceneOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => System.LoadAsync(name, mode);
    public static SceneOperation? UnloadSceneAsync(Scene scene) => System.UnloadAsync(scene);
    public static SceneOperation? UnloadSceneAsync(string name) => System.UnloadAsync(name);
}
