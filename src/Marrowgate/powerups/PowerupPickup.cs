/*
 * Shows a timed power-up on a pad and grants it when the base zone reports completion. Initialize
 * must run first: it stores the power-up, builds the display and reads the saved count that
 * decides between free and ad. OnADCompleted activates the power-up, raises that count and
 * destroys the pad.
 */
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.GeneralGameplay;

/// <summary>A pad in a level offering one timed power-up: free the first time that power-up is taken, for an ad after that.</summary>
public sealed class PowerupPickup : Ground3DRVInteractionZone
{
    /// <summary>
    /// Followed by the power-up's ID, so each kind has its own count and its own free first time.
    /// </summary>
    public const string TimesCollectedKeyPrefix = "NumTimesCollected_";
    public const float ModelWidth = 2.5f, ModelHeight = 1f;

    public GameObject? rvParent, rvDottedGround, freeParent;
    public Transform? spawnTransform;
    public Label? displayName, timerDisplay;
    /// <summary>Holds the labels over the pad where the camera shows it.</summary>
    public WorldAnchoredRect? labelAnchor;
    public List<GameObject> rarityOptions = new();
    public ScriptableTimedPowerup? powerup;

    public void Initialize(ScriptableTimedPowerup powerup)
    {
        this.powerup = powerup;
        // Computed once from the pad's present position, so the pad has to be in place before this
        // call.
        if (labelAnchor is not null) labelAnchor.worldPoint = Transform.Position + new System.Numerics.Vector3(0f, 2.4f, 0f);
        if (spawnTransform is not null && PowerupTemplates.Display(powerup) is { } model)
        {
            var shown = GameObject.Instantiate(model, spawnTransform.Position, spawnTransform.Rotation, spawnTransform);
            MiscUtility.CenterAndScaleToFit(shown.Transform, spawnTransform, ModelWidth, ModelHeight);
        }
        if (timerDisplay is not null)
            timerDisplay.Text = IndividualTimer.GetDisplayStringSimple(powerup.DurationInSeconds, 2, IndividualTimer.StringDisplayType.Medium, "75%") ?? "";
        if (adButton is not null) adButton.ADLocation = powerup.ID;
        // Read only here, so a pad already set up keeps its free or ad state when the count
        // changes later.
        isFree = Prefs.GetInt(TimesCollectedKeyPrefix + powerup.ID, 0) == 0;
        freeParent?.SetActive(isFree);
        rvParent?.SetActive(!isFree);
        rvDottedGround?.SetActive(!isFree);
        if (displayName is not null) displayName.LocalizedText = powerup.Name;
        // A rarity beyond the list shows the last option: value 4 with 3 options gives index 2.
        // With an empty list the inner Max keeps the upper bound at 0, since Clamp throws when the
        // maximum is below the minimum.
        var rarity = Math.Clamp((int)powerup.Rarity, 0, Math.Max(0, rarityOptions.Count - 1));
        for (var i = 0; i < rarityOptions.Count; i++) rarityOptions[i].SetActive(i == rarity);
    }

    public override void OnADCompleted()
    {
        // A pad never initialized has nothing to grant and stays in place.
        if (powerup is null || !IsAlive) return;
        GameAnalyticsEventManager.DesignEvent("Powerup_" + powerup.ID);
        TimedPowerupManager.Instance?.ActivateOrRefreshPowerup(powerup);
        var key = TimesCollectedKeyPrefix + powerup.ID;
        // This raised count makes later pads of the same power-up ask for an ad.
        Prefs.SetInt(key, Prefs.GetInt(key, 0) + 1);
        GameObject.Destroy();
    }
}
