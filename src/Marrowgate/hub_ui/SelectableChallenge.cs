using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// One step of the challenge ladder: locked until the step before is done, started with a key or an ad, shown
/// collapsed once won. Its difficulty grows by half its authored value with every completed cycle of the ladder.
/// </summary>
public sealed class SelectableChallenge : Component
{
    public const string DonePrefix = "Challenge_";
    public const string ChallengeNumberKey = "ChallengeNumber";
    public const double EasyMargin = 250;

    public GameWorldManager.BonusLevel? bonusLevel;
    public string id = "";
    public RewardedADButton? adButton;
    public GameObject? rvParent, keyButtonParent, lockedParent, completedParent, notCompletedParent;
    public Label? wpRecommendedText, nameText;
    public GameObject? completedLine, goldStar;
    public Color easyColor, normalColor, hardColor;
    public int heightOnCompleted;
    public SelectableChallenge? unlocksAfter;
    public ChallengeCanvas? board;
    public bool hasBecomePlus;
    public bool isUnlocked;
    ScriptableCurrency? keys;
    Action<double>? onKeys;

    public bool IsDone() => Prefs.GetInt(DonePrefix + id, 0) == 1;

    public void Clear() => Prefs.DeleteKey(DonePrefix + id);

    public int GetNumberPlays() => Prefs.GetInt(SelectableMission.PlaysPrefix + id, 0);

    /// <summary>Scales the authored target; the first scaling above 1 marks the name with "+".</summary>
    public void SetMultiplier(float multiplier)
    {
        if (bonusLevel is null) return;
        bonusLevel = bonusLevel with { WorldLevelTarget = (int)Math.Ceiling(bonusLevel.WorldLevelTarget * multiplier) };
        if (multiplier <= 1f || hasBecomePlus) return;
        hasBecomePlus = true;
        if (nameText is not null) nameText.Text += "+";
    }

    /// <summary>The colour of the recommended power for the equipped power's margin over the target.</summary>
    public static int Difficulty(double margin) => margin >= EasyMargin ? 0 : margin >= -EasyMargin ? 1 : 2;

    protected override void Start()
    {
        isUnlocked = true;
        lockedParent?.SetActive(false);
        completedParent?.SetActive(false);
        goldStar?.SetActive(true);
        notCompletedParent?.SetActive(true);
        if (unlocksAfter is not null && !unlocksAfter.IsDone())
        {
            isUnlocked = false;
            lockedParent?.SetActive(true);
            goldStar?.SetActive(false);
        }
        keys = CurrencyManager.Instance?.Keys;
        onKeys = KeysChanged;
        if (keys is not null) keys.ValueChanged += onKeys;
        KeysChanged(keys?.Value ?? 0);
        if (adButton is not null)
        {
            adButton.ADLocation = id;
            adButton.OnADViewCompleted += BeginLevel;
        }
        var target = bonusLevel?.GetWPTarget() ?? 0;
        if (wpRecommendedText is not null)
        {
            var margin = (WeaponInventoryManager.Instance?.GetTotalWPForLoadoutEquipped() ?? 0) - target;
            wpRecommendedText.Color = Difficulty(margin) switch { 0 => easyColor, 1 => normalColor, _ => hardColor };
            wpRecommendedText.LocalizedText = HubBoardTexts.Of("ChallengeRecommended").Set("n", NumberConverter.ReturnDamageString(target));
        }
        if (IsDone())
        {
            isUnlocked = false;
            completedLine?.SetActive(true);
            if (GetComponent<RectTransform>() is { } rect) rect.SizeDelta = rect.SizeDelta with { Y = heightOnCompleted };
            completedParent?.SetActive(true);
            notCompletedParent?.SetActive(false);
        }
        else completedLine?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (keys is not null && onKeys is not null) keys.ValueChanged -= onKeys;
        if (adButton is not null) adButton.OnADViewCompleted -= BeginLevel;
    }

    void KeysChanged(double balance)
    {
        keyButtonParent?.SetActive(balance > 0);
        rvParent?.SetActive(balance <= 0);
    }

    /// <summary>
    /// The key button. The guards of the start are tested before the key is taken, so a locked or done step, or a
    /// second tap while the first start is leaving the hub, costs no key.
    /// </summary>
    public void OnFreeButtonPressed()
    {
        if (keys is not { Value: > 0 } || !CanBegin) return;
        keys.IncrementValue(-1, "Gameplay", "Challenge", ResourceFlowReason.Other);
        BeginLevel();
    }

    bool CanBegin => GameWorldManager.BonusLevelCurrent is null && isUnlocked && bonusLevel is not null;

    public void BeginLevel()
    {
        if (!CanBegin) return;
        var n = Prefs.GetInt(ChallengeNumberKey, 1);
        if (n == 1) GameAnalyticsEventManager.OnCheckpoint("FirstChallenge");
        Prefs.SetInt(ChallengeNumberKey, n + 1);
        Prefs.SetInt(SelectableMission.PlaysPrefix + id, GetNumberPlays() + 1);
        Prefs.Save();
        BonusLevelStart.Begin(bonusLevel! with { }, this);
        board?.TryStartTimer();
    }
}
