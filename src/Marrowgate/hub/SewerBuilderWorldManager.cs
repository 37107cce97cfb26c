using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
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

    public const string AskedForRatingKey = "AskedForRating";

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
        _ = AskForRatingOnce();
    }

    /// <summary>
    /// One frame after the hub starts: the store's rating dialog, once per installation, and only for a player
    /// who owns a weapon better than Rare.
    /// </summary>
    async Task AskForRatingOnce()
    {
        await Wait.NextFrame(this);
        if (Prefs.GetInt(AskedForRatingKey, 0) == 1) return;
        if (WeaponInventoryManager.Instance is not { } inventory) return;
        var best = inventory.AllWeapons.Select(w => w.GetRarityForThisSave()).DefaultIfEmpty(0).Max();
        if (best <= (int)GeneralGameplay.ItemRarity.Rare) return;
        Prefs.SetInt(AskedForRatingKey, 1);
        GameObject.AddComponent<ReviewUtility>();
        DidShowRateMe = true;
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
