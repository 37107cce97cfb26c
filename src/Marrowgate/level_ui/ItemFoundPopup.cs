using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>
/// Announces notable pickups one after the other: each entry shows its picture, name and rarity frame for a
/// while, then leaves, and the next waiting entry follows. Entries found in the same frame wait their turn.
/// </summary>
public sealed class ItemFoundPopup : Component
{
    public readonly record struct Display(string Sprite, string DisplayString, int Rarity);

    public Image? image;
    public Label? text;
    /// <summary>One object per rarity frame; an entry off the end shows the last.</summary>
    public GameObject[] rarityItems = Array.Empty<GameObject>();
    /// <summary>How long an entry stays before its exit completes.</summary>
    public float showSeconds = 1.6f;

    bool active;
    float shownFor;
    Queue<Display>? allDisplays;

    public bool IsShowing => active;
    public Display? Shown { get; private set; }
    public int Waiting => allDisplays?.Count ?? 0;

    public void Enqueue(Display display)
    {
        (allDisplays ??= new Queue<Display>()).Enqueue(display);
        TryDequeue();
    }

    public void TryDequeue()
    {
        if (active || allDisplays is null || !allDisplays.TryDequeue(out var display)) return;
        if (image is not null) image.Sprite = display.Sprite;
        var index = rarityItems.Length == 0 ? 0 : Math.Clamp(display.Rarity, 0, rarityItems.Length - 1);
        for (var i = 0; i < rarityItems.Length; i++) rarityItems[i].SetActive(i == index);
        text?.LocalizedText?.Set("n", display.DisplayString);
        if (text is { LocalizedText: null }) text.Text = display.DisplayString;
        Shown = display;
        GameObject.SetActive(true);
        active = true;
        shownFor = 0f;
    }

    /// <summary>The entry has left the screen: the popup hides and the next entry, if any, follows.</summary>
    public void OnExitAnimationCompleted()
    {
        GameObject.SetActive(false);
        active = false;
        Shown = null;
        TryDequeue();
    }

    protected override void Update()
    {
        if (!active) return;
        shownFor += Time.DeltaTime;
        if (shownFor >= showSeconds) OnExitAnimationCompleted();
    }
}
