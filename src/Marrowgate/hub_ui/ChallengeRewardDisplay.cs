/*
 * On Start it asks the linked challenge whether it is done, sets the completed marks to match, and
 * hands over the weapon and charm if that has not happened before. A preference key built from
 * GivenPrefix and id remembers the handover, so later starts set the marks and stop there.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>A one-off reward on the ladder: handed out, with the item reveal, at the first board visit after its step was won.</summary>
public sealed class ChallengeRewardDisplay : Component
{
    public const string GivenPrefix = "ChallengeReward_";

    /// <summary>
    /// Part of the saved key, so changing it makes the reward count as not given.
    /// </summary>
    public string id = "";
    public SelectableChallenge? unlocksAfter;
    public ScriptableWeapon? weapon;
    public ScriptableCharm? charm;
    public GameObject? completedLine, starObject;

    public bool IsGiven => Prefs.GetInt(GivenPrefix + id, 0) == 1;

    protected override void Start()
    {
        // With no challenge linked this is false, and the reward stays locked.
        var done = unlocksAfter?.IsDone() ?? false;
        completedLine?.SetActive(done);
        starObject?.SetActive(done);
        if (!done || IsGiven) return;
        GameAnalyticsEventManager.OnCheckpoint(GivenPrefix + id);
        var reveal = UICanvasManager.Instance?.GetCanvasOfType<SpinWheelUnlockCanvasController>();
        if (weapon is not null && WeaponInventoryManager.Instance is { } inventory)
        {
            // The level returned by the reveal is the one stored; with no reveal canvas it is 1.
            var level = reveal?.SpawnWeapon(weapon, false) ?? 1;
            inventory.AddWeaponAndSave(weapon, level, 0, false, 0, 0, ItemFlowReason.Progression);
        }
        if (charm is not null)
        {
            reveal?.SpawnCharm(charm, false);
            WeaponInventoryManager.Instance?.AddCharmToInventory(charm, ItemFlowReason.Progression, false);
        }
        Prefs.SetInt(GivenPrefix + id, 1);
        Prefs.Save();
    }
}
