using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Routines;

namespace Marrowgate.Localization;

/// <summary>
/// The language picker: steps left and right through the available languages, showing one display object at a
/// time and the applied-mark while the one on display is the applied language; confirming applies it.
/// </summary>
public sealed class LocaleSelection : Component
{
    public const string CountMismatchError = "Mis-match on the localization count and the display objects!";

    /// <summary>One per available locale, in the same order.</summary>
    public GameObject[] allLocalizedObjects = Array.Empty<GameObject>();
    /// <summary>Shown while the language on display is the applied one.</summary>
    public GameObject? confirmButtonObject;
    public int currentLocale, startingLocale, selectedLocale;

    protected override void OnEnable() => _ = ShowWhenReady();

    async Task ShowWhenReady()
    {
        if (!Localizer.IsInitialized) await Wait.Until(() => Localizer.IsInitialized, this);
        if (Localizer.AvailableLocales.Count != allLocalizedObjects.Length) Log.Error(CountMismatchError);
        var selected = Localizer.SelectedIndex;
        for (var i = 0; i < allLocalizedObjects.Length; i++) allLocalizedObjects[i].SetActive(i == selected);
        startingLocale = selectedLocale = currentLocale = selected;
        Refresh();
    }

    public void OnRightButtonPressed()
    {
        if (allLocalizedObjects.Length == 0) return;
        selectedLocale = (selectedLocale + 1) % allLocalizedObjects.Length;
        ShowOnly(selectedLocale);
    }

    public void OnLeftButtonPressed()
    {
        if (allLocalizedObjects.Length == 0) return;
        selectedLocale = selectedLocale - 1 < 0 ? allLocalizedObjects.Length - 1 : selectedLocale - 1;
        ShowOnly(selectedLocale);
    }

    public void OnConfirmButtonPressed()
    {
        if (selectedLocale == currentLocale) return;
        LocaleSelected(selectedLocale);
        currentLocale = selectedLocale;
        Refresh();
    }

    /// <summary>Makes the available locale at <paramref name="index"/> the selected one and announces it.</summary>
    public static void LocaleSelected(int index)
    {
        var locales = Localizer.AvailableLocales;
        if (index < 0 || index >= locales.Count) return;
        Localizer.SelectedLocale = locales[index];
        LocalizationManager.Instance?.RefreshNow();
    }

    void ShowOnly(int index)
    {
        for (var i = 0; i < allLocalizedObjects.Length; i++) allLocalizedObjects[i].SetActive(i == index);
        Refresh();
    }

    void Refresh()
    {
        if (confirmButtonObject is not null) confirmButtonObject.SetActive(selectedLocale == currentLocale);
    }
}
