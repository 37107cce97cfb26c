using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.GeneralGameplay;

/// <summary>One counter of a find-mode gate: the item's picture, how many of it have been found of how many, and a check mark once complete.</summary>
public sealed class RequiredGroundSpotItemDisplayController : Component
{
    public const string CountFormat = "{0}<size=0.8>/{1}";

    public Image? displayCurrencyImage;
    public Label? displayNumber;
    public GameObject? checkObject;
    public int numberRequired;
    bool hasInitialized;

    /// <summary>How many are still missing.</summary>
    public int NumberOn { get; private set; }
    public bool IsCompleted { get; private set; }

    public void Initialize(int totalNumber, ScriptableCollectItemSpecial item)
    {
        numberRequired = totalNumber;
        if (displayCurrencyImage is not null) displayCurrencyImage.Sprite = item.DisplaySprite;
        checkObject?.SetActive(false);
        SetNumberOn(totalNumber);
    }

    /// <summary>The first call only sets the counter up; a later one at 0 or below completes it.</summary>
    public void SetNumberOn(int number)
    {
        if (!hasInitialized) hasInitialized = true;
        else if (number <= 0)
        {
            IsCompleted = true;
            checkObject?.SetActive(true);
        }
        NumberOn = number;
        if (displayNumber is not null) displayNumber.Text = string.Format(CountFormat, Math.Clamp(numberRequired - number, 0, numberRequired), numberRequired);
    }

    public void Deincrement() => SetNumberOn(NumberOn - 1);
}
