using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Scenes;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for checking the hub's small pieces (--scene NAME): the game boots as usual into the hub, then the survivor
/// is stood where the piece acts. "ChampionAltarSample" stands it on the champion altar with skulls and cash to pay, so
/// the payments fly and the price counts; "ChampionAltarRevealSample" the same with the altar nearly paid, so the
/// weapon's reveal shows from about frame 160; "ZipLineSample" stands it on the zip line's pad, so it rides over the
/// gap at about frames 40 to 60.
/// </summary>
public static class HubPieceChecks
{
    public const string Altar = "ChampionAltarSample";
    public const string AltarReveal = "ChampionAltarRevealSample";
    public const string ZipLine = "ZipLineSample";
    const double Purse = 2000;

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Altar, _ => Start(OnAltar(nearlyPaid: false)));
        host.Scenes.Register(AltarReveal, _ => Start(OnAltar(nearlyPaid: true)));
        host.Scenes.Register(ZipLine, _ => Start(OnZipLine));
    }

    static void Start(Action act)
    {
        Prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        var check = new GameObject("Hub Piece Check").AddComponent<HubPieceCheck>();
        GameObject.DontDestroyOnLoad(check.GameObject);
        check.act = act;
    }

    static Action OnAltar(bool nearlyPaid) => () =>
    {
        if (GameObject.FindObjectOfType<UnlockableChampionWeapon>() is not { } altar) return;
        if (CurrencyManager.Instance is { } currencies)
            foreach (var line in altar.AllDetails)
                if (line.Currency is { } currency && currency.Value < Purse) currency.IncrementValue(Purse - currency.Value, "", "", ResourceFlowReason.Other);
        if (nearlyPaid)
            foreach (var line in altar.AllDetails) line.SetNumberOn(Math.Min(line.NumberOn, 3));
        StandOn(altar.Transform.Position + new Vector3(0f, 0f, -0.3f));
    };

    static void OnZipLine()
    {
        if (GameObject.FindObjectOfType<ZipLineController>() is { } line) StandOn(line.Transform.Position);
    }

    static void StandOn(Vector3 at)
    {
        if (PlayerController.Instance is not { } survivor) return;
        survivor.Transform.Position = at;
        if (survivor.PlayerMovementController?.rb is { } body) body.Position = at;
    }

    sealed class HubPieceCheck : Component
    {
        public Action act = () => { };

        protected override void Start() => _ = Run();

        async Task Run()
        {
            SceneManager.LoadSceneAsync(SceneLoadManager.BootSceneName);
            // The pieces take a survivor who is free to move, so the survivor is stood there once it is.
            await Wait.Until(() => SewerBuilderWorldManager.Instance is { HasLoaded: true } && PlayerController.Instance is { PlayerMovementController.CanMove: true }, this);
            act();
        }
    }
}
