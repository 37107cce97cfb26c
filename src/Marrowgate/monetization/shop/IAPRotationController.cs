using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The shop's featured offers: one rotation of items shows at a time, and a day-long countdown moves to the next.
/// Coming back after the countdown ran out while the game was closed starts a new day on the same rotation.
/// </summary>
public sealed class IAPRotationController : Component
{
    public const string RotationKey = "FeaturedWeaponsGroup";
    public const int RotationSeconds = 86400;

    public sealed class Rotation
    {
        public List<GameObject> AllItems = new();
    }

    public string timerString = "";
    public Rotation[] allRotations = [];
    public Label? displayText;
    readonly TimerFollower timer;
    readonly CountdownText countdown = new(3, IndividualTimer.StringDisplayType.Medium, "75%");

    public IAPRotationController() => timer = new TimerFollower(TimeChanged, TimerEnded);

    void FollowTimer(IndividualTimer found)
    {
        countdown.Reset();
        timer.Follow(found);
    }

    /// <summary>The rotation on show.</summary>
    public int ShownRotation => allRotations.Length == 0 ? -1 : Math.Abs(Prefs.GetInt(RotationKey, 0) % allRotations.Length);

    protected override void Start()
    {
        ShowRotation();
        if (TimerManager.Instance is not { } timers) return;
        if (!timers.TryGetTimer(timerString, out var found) || found.HasTimeElapsed) ReplaceTimer();
        else FollowTimer(found);
    }

    void ShowRotation()
    {
        var shown = ShownRotation;
        for (var i = 0; i < allRotations.Length; i++)
            foreach (var item in allRotations[i].AllItems)
                item.SetActive(i == shown);
    }

    void ReplaceTimer()
    {
        timer.Stop();
        if (TimerManager.Instance is not { } timers) return;
        timers.DeleteTimer(timerString);
        var fresh = new IndividualTimer(timerString);
        timers.AddTimer(fresh, RotationSeconds);
        FollowTimer(fresh);
    }



    void TimeChanged(double seconds)
    {
        if (GameObject.ActiveInHierarchy) countdown.Show(displayText, seconds);
    }

    void TimerEnded(IndividualTimer ended)
    {
        ReplaceTimer();
        Prefs.SetInt(RotationKey, Prefs.GetInt(RotationKey, 0) + 1);
        Prefs.Save();
        ShowRotation();
    }

    protected override void OnDestroy() => timer.Stop();
}
