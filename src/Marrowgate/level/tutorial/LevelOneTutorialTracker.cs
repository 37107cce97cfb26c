using Marrowgate.Engine.Core;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// Reports the first level's tutorial steps: the first zombie's kill, then the way out through the exit. It only
/// listens; the pointer and the level do the guiding.
/// </summary>
public sealed class LevelOneTutorialTracker : Component
{
    public HealthController? zombieHealth;
    public ExitHole? hole;

    protected override void Start()
    {
        if (zombieHealth is not null) zombieHealth.OnKilled += ZombieKilled;
        TutorialDictionary.Start(TutorialDictionary.FirstZombie);
    }

    void ZombieKilled(HealthController killed)
    {
        killed.OnKilled -= ZombieKilled;
        if (hole is not null) hole.OnTutorialCompleted += LeftLevel;
        GameAnalyticsEventManager.CompleteTutorialStep();
        TutorialDictionary.Start(TutorialDictionary.LeaveLevel);
    }

    void LeftLevel(ITutorialTarget exit)
    {
        exit.OnTutorialCompleted -= LeftLevel;
        GameAnalyticsEventManager.CompleteTutorialStep();
    }

    protected override void OnDestroy()
    {
        if (zombieHealth is not null) zombieHealth.OnKilled -= ZombieKilled;
        if (hole is not null) hole.OnTutorialCompleted -= LeftLevel;
    }
}
