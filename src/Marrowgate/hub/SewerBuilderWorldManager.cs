using Marrowgate.Engine.Core;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The hub scene's root manager. Its presence tells the rest of the game that the player is in the hub; leaving
/// the hub goes through the boot scene like leaving a level.
/// </summary>
public sealed class SewerBuilderWorldManager : Component
{
    public static SewerBuilderWorldManager? Instance => SingleInstance.Live<SewerBuilderWorldManager>();

    public bool DidShowRateMe { get; private set; }

    bool isReloading;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        // Leaving the hub starts a level.
        SceneLoadManager.LaunchSewer = false;
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    protected override void Start()
    {
        AudioManager.Instance?.SetMusic(true);
        WeaponInventoryManager.Instance?.TryReorderWeaponsToBest(false);
    }

    /// <summary>Leaves the hub through the boot scene, once.</summary>
    public async void ReloadGame()
    {
        if (isReloading) return;
        isReloading = true;
        var scene = GameObject.Scene;
        var boot = SceneManager.LoadSceneAsync(SceneLoadManager.BootSceneName, LoadSceneMode.Additive);
        UICanvasManager.Instance?.GameObject.SetActive(false);
        await boot;
        Engine.Tweens.Tween.KillAll(complete: false);
        if (scene is { IsLoaded: true }) await SceneManager.UnloadSceneAsync(scene);
    }
}
