using Marrowgate.Engine.Core;
using Marrowgate.Engine.UI;

namespace Marrowgate.Localization;

/// <summary>
/// Beside a label: swaps the label's font for the one the font table gives its authored font in the selected
/// locale (scripts that need other glyphs), then refreshes its text and its layout.
/// </summary>
public sealed class FontAssetLocalizer : Component
{
    /// <summary>False leaves the label alone.</summary>
    public bool DoTranslateThis = true;
    public Label? text;
    /// <summary>The label's authored font (the interface font when it names none).</summary>
    public string? defaultTextReference;
    /// <summary>The font applied last.</summary>
    public string? currentTextReference;

    protected override void Awake()
    {
        text ??= GetComponent<Label>();
        defaultTextReference ??= text?.Font ?? LocalizationManager.InterfaceFont;
    }

    protected override void Start()
    {
        Apply(LocalizationManager.LastSelected);
        LocalizationManager.OnLocaleChanged += Apply;
    }

    protected override void OnDestroy() => LocalizationManager.OnLocaleChanged -= Apply;

    /// <summary>The event's position is not used: the manager's last applied position is.</summary>
    void Apply(int _)
    {
        if (!DoTranslateThis || text is null) return;
        var position = LocalizationManager.LastSelected;
        if (position == -1) return;
        var comparer = Array.Find(LocalizationManager.AllComparers, c => c.BaseFontAsset == defaultTextReference);
        if (comparer is null || position >= comparer.AllAssets.Length) return;
        var asset = comparer.AllAssets[position].Asset;
        if (asset != currentTextReference)
        {
            text.Font = asset;
            currentTextReference = asset;
        }
        text.RefreshLocalizedText();
        if (text.GameObject.GetComponentInParent<LayoutGroup>() is { } layout && layout.GetComponent<RectTransform>() is { } rect)
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
    }
}
