using Marrowgate.Engine.Core;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Zombies;

/// <summary>
/// A boss's part of the zombie: it marks its level as a boss level, holds the survivor for a short camera shot of
/// itself, gets the display's boss bar, and starts hunting when the level starts. The first boss ever gone sends
/// the "FirstBoss" checkpoint.
/// </summary>
public partial class ZombieController
{
    public const string FirstBossKey = "FirstBoss";
    /// <summary>Seconds the survivor stands before the shot of the boss, and the length of the shot.</summary>
    public const float IntroductionHold = 0.75f;
    public const float BossCameraSeconds = 2f;

    /// <summary>Key of the boss's name in the "enemies" text table.</summary>
    public string bossName = "";
    /// <summary>The view aimed at the boss, live during its introduction.</summary>
    public GameObject? showBossCamera;

    GameManager? bossGame;
    bool introductionRunning;

    public bool IsIntroducing => introductionRunning;

    protected override void Start()
    {
        base.Start();
        if (!IsBoss) return;
        if (GameManager.Instance is { } game) game.IsBoss = true;
        PrepareBoss();
    }

    async void PrepareBoss()
    {
        await Wait.Frames(2, this);
        if (!IsAlive) return;
        showBossCamera?.SetActive(false);
        _ = Introduce();
        if (InGameUICanvasController.Current is { } hud)
        {
            hud.SetBossName(BossLinks.Current.BossName(bossName));
            if (HealthController is { } health) hud.AttachToBoss(health);
        }
        bossGame = GameManager.Instance;
        if (bossGame is not null) bossGame.OnGameStateChanged += ActivateBoss;
    }

    async Task Introduce()
    {
        var movement = PlayerController.Instance?.PlayerMovementController;
        movement?.AddMovementBlocker(this, false);
        introductionRunning = true;
        try
        {
            await Wait.Seconds(IntroductionHold, this);
            await Wait.While(() => BossLinks.Current.IsPopupDisplayed(), this);
            if (showBossCamera.IsLive()) showBossCamera!.SetActive(true);
            await Wait.Seconds(BossCameraSeconds, this);
        }
        finally
        {
            introductionRunning = false;
            if (showBossCamera.IsLive()) showBossCamera!.SetActive(false);
            if (movement.IsLive()) movement!.RemoveMovementBlocker(this);
        }
    }

    void ActivateBoss(GameState state)
    {
        if (state != GameState.InGame) return;
        if (bossGame is not null) bossGame.OnGameStateChanged -= ActivateBoss;
        bossGame = null;
        ZombieStateManager?.SetState(EnemyState.Chasing);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (bossGame is not null) bossGame.OnGameStateChanged -= ActivateBoss;
        bossGame = null;
        if (!IsBoss || Engine.Prefs.Prefs.GetInt(FirstBossKey, 0) != 0) return;
        GameAnalyticsEventManager.OnCheckpoint(FirstBossKey);
        Engine.Prefs.Prefs.SetInt(FirstBossKey, 1);
    }
}
