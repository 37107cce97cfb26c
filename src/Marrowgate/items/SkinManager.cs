using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Meta;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived holder of the player's skins: which are unlocked (in unlock order, an entry may repeat) and which
/// one is worn. The player's model follows <see cref="OnActiveSkinChanged"/>.
/// </summary>
public sealed class SkinManager : Component
{
    public const string SkinLoadKey = "SkinLoad";
    public const string CurrentSkinKey = "CurrentSkin";

    public event Action<ScriptableSkin>? OnSkinUnlocked;
    public event Action<ScriptableSkin>? OnActiveSkinChanged;

    /// <summary>The skin every player owns; the catalogue's first unless set.</summary>
    public ScriptableSkin? defaultSkin;
    public List<ScriptableSkin> scriptableSkins = new();
    readonly List<ScriptableSkin> unlockedSkins = new();

    public static SkinManager? Instance => SingleInstance.Live<SkinManager>();

    public ScriptableSkin? ActiveSkin { get; private set; }

    /// <summary>The unlocked skins in unlock order.</summary>
    public IReadOnlyList<ScriptableSkin> UnlockedSkins => unlockedSkins;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        if (scriptableSkins.Count == 0) scriptableSkins.AddRange(ItemCatalog.Current.Skins);
        defaultSkin ??= scriptableSkins.FirstOrDefault();
        if (!Prefs.HasKey(SkinLoadKey))
        {
            if (defaultSkin is not null) unlockedSkins.Add(defaultSkin);
            Save();
        }
        Load();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    void Load()
    {
        var current = Prefs.GetString(CurrentSkinKey);
        ActiveSkin = scriptableSkins.FirstOrDefault(s => s.ID == current);
        if (ActiveSkin is null && defaultSkin is not null)
        {
            unlockedSkins.Add(defaultSkin);
            ActiveSkin = defaultSkin;
        }
        foreach (var id in Prefs.GetString(SkinLoadKey).Split('|'))
            if (scriptableSkins.FirstOrDefault(s => s.ID == id) is { } skin) unlockedSkins.Add(skin);
    }

    void Save()
    {
        Prefs.SetString(SkinLoadKey, string.Join("|", unlockedSkins.Select(s => s.ID)));
        Prefs.SetString(CurrentSkinKey, (ActiveSkin ?? defaultSkin)?.ID ?? "");
        Prefs.Save();
    }

    /// <summary>Wears a skin, unlocked or not (callers check).</summary>
    public void SetActiveSkin(ScriptableSkin skin)
    {
        ActiveSkin = skin;
        Save();
        OnActiveSkinChanged?.Invoke(skin);
    }

    public bool IsSkinUnlocked(ScriptableSkin skin) => unlockedSkins.Contains(skin);

    /// <summary>Unlocks a skin and wears it at once; an open armour screen is closed so the new look is seen.</summary>
    public void UnlockSkin(ScriptableSkin skin)
    {
        unlockedSkins.Add(skin);
        Save();
        OnSkinUnlocked?.Invoke(skin);
        if (UICanvasManager.Instance is { } registry && ItemLinks.Current.ArmorInventoryScreen() is { } screen && registry.allCanvases.Contains(screen))
            registry.DeactivateCanvas(screen);
        SetActiveSkin(skin);
    }
}
