using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Desktop;

/// <summary>
/// The game booted into the hub as usual, then the survivor stood on the first pay-down spot with skulls to pay, so
/// the skulls fly and the price label counts.
/// </summary>
public sealed class PayDownCheck : Component
{
    public const string SceneName = "PayDownSample";
    const double Skulls = 200;

    public static void Build(Scene scene) => new GameObject("Pay Down Check").AddComponent<PayDownCheck>();

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        _ = Run();
    }

    async Task Run()
    {
        SceneManager.LoadSceneAsync(SceneLoadManager.BootSceneName);
        await Wait.Until(() => SewerBuilderWorldManager.Instance is { HasLoaded: true } && PlayerController.Instance is not null, this);
        if (CurrencyManager.Instance?.Skulls is { } skulls && skulls.Value < Skulls)
            skulls.IncrementValue(Skulls - skulls.Value, "", "", ResourceFlowReason.Other);
        if (GameObject.FindObjectOfType<UnlockableGroundSpot>() is { } spot) PlayerController.Instance!.Transform.Position = spot.Transform.Position;
    }
}
