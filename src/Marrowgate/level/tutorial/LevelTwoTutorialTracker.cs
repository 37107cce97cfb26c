using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Reports the second level's tutorial steps: two zombie kills, the chest opened after them, then the way out.
/// A chest opened before both kills reports nothing: the chest opens once, so that step then never completes.
/// </summary>
public sealed class LevelTwoTutorialTracker : Component
{
    public HealthController? zombieHealth;
    public HealthController? zombieHealthOther;
    public OpenableChest? chest;
    public ExitHole? hole;
    public int numZombies = 2;

    protected override void Start()
    {
        if (zombieHealth is not null) zombieHealth.OnKilled += ZombieKilled;
        if (zombieHealthOther is not null) zombieHealthOther.OnKilled += ZombieKilled;
        TutorialDictionary.Start(TutorialDictionary.KillTwoZombies);
    }

    void ZombieKilled(HealthController killed)
    {
        killed.OnKilled -= ZombieKilled;
        numZombies--;
        if (numZombies > 0) return;
        GameAnalyticsEventManager.CompleteTutorialStep();
        if (chest is not null) chest.OnTutorialCompleted += ChestOpened;
        TutorialDictionary.Start(TutorialDictionary.OpenChest);
    }

    void ChestOpened(ITutorialTarget opened)
    {
        opened.OnTutorialCompleted -= ChestOpened;
        GameAnalyticsEventManager.CompleteTutorialStep();
        TutorialDictionary.Start(TutorialDictionary.LeaveSecondLevel);
        if (hole is not null) hole.OnTutorialCompleted += LeftLevel;
    }

    void LeftLevel(ITutorialTarget exit)
    {
        exit.OnTutorialCompleted -= LeftLevel;
        GameAnalyticsEventManager.CompleteTutorialStep();
    }

    protected override void OnDestroy()
    {
        if (zombieHealth is not null) zombieHealth.OnKilled -= ZombieKilled;
        if (zombieHealthOther is not null) zombieHealthOther.OnKilled -= ZombieKilled;
        if (chest is not null) chest.OnTutorialCompleted -= ChestOpened;
        if (hole is not null) hole.OnTutorialCompleted -= LeftLevel;
    }
}
