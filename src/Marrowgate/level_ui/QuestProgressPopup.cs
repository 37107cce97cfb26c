using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.UI;

/// <summary>
/// The running hub quest's counter: collected out of needed, the quest item's picture and a slider. Given a gain
/// it flies up to ten copies of the item's picture in and counts up as each lands; confetti when the quest is full.
/// </summary>
public sealed class QuestProgressPopup : Component
{
    public const int MaxParticles = 10;

    public Image? displayImage;
    public Label? displayText;
    public Image? slider;
    public GameObject? confettiSystem;
    /// <summary>Positive: the popup hides itself that many seconds after it opened.</summary>
    public float delayDeactivate = -1f;
    /// <summary>The entrance's length before the copies fly, and the gap between two landing copies.</summary>
    public float entranceSeconds = 0.4f, particleSeconds = 0.12f;

    int numParticles, currentParticles, maxNumber, startingNumber, currentNumber, endingNumber;
    float entranceLeft = -1f, nextParticle = -1f, deactivateLeft = -1f;
    bool playing;

    public int CurrentNumber => currentNumber;
    public int NumParticles => numParticles;
    public int ParticlesInFlight => playing ? currentParticles : 0;
    public float SliderValue => slider?.FillAmount ?? Share;
    public bool ConfettiPlayed { get; private set; }
    public string Text => displayText?.Text ?? "";

    float Share => maxNumber > 0 ? currentNumber / (float)maxNumber : 0f;

    public void Activate(ScriptableQuest quest, int startingNumber, int endingNumber, int maxNumber)
    {
        GameObject.SetActive(true);
        if (displayImage is not null) displayImage.Sprite = quest.LootCollection?.DisplaySprite;
        numParticles = Math.Clamp(endingNumber - startingNumber, 0, MaxParticles);
        this.startingNumber = startingNumber;
        this.endingNumber = endingNumber;
        this.maxNumber = maxNumber;
        currentNumber = startingNumber;
        currentParticles = numParticles;
        ConfettiPlayed = false;
        confettiSystem?.SetActive(false);
        playing = false;
        SetSlider();
        SetText();
        entranceLeft = entranceSeconds;
        deactivateLeft = delayDeactivate > 0 ? delayDeactivate : -1f;
    }

    public void OnEntranceAnimationCompleted()
    {
        entranceLeft = -1f;
        if (numParticles <= 0) return;
        playing = true;
        nextParticle = particleSeconds;
    }

    /// <summary>One copy reached the counter.</summary>
    public void OnParticle()
    {
        if (numParticles <= 0 || currentParticles <= 0) return;
        currentParticles--;
        var f = (1f - currentParticles / (float)numParticles) * (endingNumber - startingNumber);
        currentNumber = startingNumber + (int)MathF.Round(f, MidpointRounding.ToEven);
        SetSlider();
        if (Share >= 1f && !ConfettiPlayed)
        {
            ConfettiPlayed = true;
            confettiSystem?.SetActive(true);
        }
        SetText();
        if (currentParticles == 0) playing = false;
    }

    public void SetText()
    {
        if (displayText is not null)
            displayText.Text = string.Format(CultureInfo.InvariantCulture, "{0}<size=20>/{1}", currentNumber, maxNumber);
    }

    public void DelayDeactivate(float delay) => deactivateLeft = delay;

    void SetSlider()
    {
        if (slider is not null) slider.FillAmount = Math.Clamp(Share, 0f, 1f);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (entranceLeft >= 0 && (entranceLeft -= dt) < 0) OnEntranceAnimationCompleted();
        if (playing && (nextParticle -= dt) <= 0)
        {
            nextParticle = particleSeconds;
            OnParticle();
        }
        if (deactivateLeft > 0 && (deactivateLeft -= dt) <= 0) GameObject.SetActive(false);
    }
}
