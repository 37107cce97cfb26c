using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The full-window reveal of an item the hub hands out outside a level (a wheel prize, the champion altar, a
/// challenge reward): a banner with its name and the item's model turning on a lit stage. Items that arrive while
/// one is showing wait in arrival order; a tap after the stage's exit beat shows the next or closes. For weapons it
/// also rolls the level at which the caller grants them.
/// </summary>
public sealed class SpinWheelUnlockCanvasController : UICanvasElement
{
    /// <summary>Seconds from the start of a reveal to the beat after which a tap may close it.</summary>
    public const float ExitSignalAt = 1.2f;

    /// <summary>The glowing copy's look in place of a white-out material.</summary>
    public Color whiteOutMaterial = new(1f, 1f, 1f, 0.35f);
    public Vector2 sizeFitter = new(1.6f, 1.6f);
    /// <summary>How far in front of the main view the stage stands.</summary>
    public float stageDistance = 6f;
    public GameObject? charmBannerParent, weaponBannerParent, armorBannerParent;
    public GameObject? cameraParent;
    /// <summary>The part of the stage that turns; every reveal starts it from its rest pose.</summary>
    public Transform? stageTurn;
    public Transform? charmSpawnTransformBase, charmSpawnTransformGlowing;
    public Label? charmName, charmDescription;
    public GameObject[] charmRarities = [];
    public Transform? weaponSpawnTransformBase, weaponSpawnTransformGlowing;
    public Label? weaponName;
    public LocalizedString? weaponPowerDisplay, weaponLevelDisplay;
    public Label? weaponPowerLabel, weaponLevelLabel;
    public GameObject[] weaponRarities = [];
    public AnimationCurve weaponLevelCurve01 = AnimationCurve.Linear(0f, 1f, 1f, 5f);
    public Label? armorName;
    /// <summary>The stage's model for a template name; the content side makes them.</summary>
    public Func<string, GameObject?> modelTemplate = _ => null;

    /// <summary>One waiting reveal: the item and, for a weapon, the level it was granted at.</summary>
    public readonly record struct QueuedItem(ScriptableWeapon? Weapon, int Level, ScriptableCharm? Charm, ScriptableArmor? Armor);

    readonly Queue<QueuedItem> objectQueue = new();
    GameObject? currentItem, currentWhiteItem;
    bool canExit, isActive, started;
    int revealNumber;

    public override bool IsStackableCanvasItem => true;
    public bool CanExit => canExit;
    public bool IsActive => isActive;
    public int QueuedCount => objectQueue.Count;
    /// <summary>The item on the stage now.</summary>
    public QueuedItem? Showing { get; private set; }
    public GameObject? CurrentItem => currentItem;

    protected override void Awake() => DetachStage();

    void DetachStage()
    {
        if (started || cameraParent is null) return;
        started = true;
        // The stage stands in the world in front of the view and does not move with the interface.
        cameraParent.Transform.SetParent(null);
        cameraParent.Transform.LocalScale = Vector3.One;
        cameraParent.SetActive(false);
    }

    protected override void OnEnable() => SewerBase()?.AddBottomBlocker(this);

    protected override void OnDisable() => SewerBase()?.RemoveBottomBlocker(this);

    protected override void OnDestroy()
    {
        if (cameraParent is not null && cameraParent.IsAlive) cameraParent.Destroy();
    }

    static SewerBaseCanvasController? SewerBase() => UICanvasManager.Instance?.GetCanvasOfType<SewerBaseCanvasController>();

    public override void Activate()
    {
        DetachStage();
        GameObject.SetActive(true);
        cameraParent?.SetActive(true);
        PlaceStage();
    }

    public override void Deactivate()
    {
        isActive = false;
        canExit = false;
        if (objectQueue.Count == 0)
        {
            Showing = null;
            GameObject.SetActive(false);
            cameraParent?.SetActive(false);
            return;
        }
        var next = objectQueue.Dequeue();
        if (next.Armor is not null) SpawnArmor(next.Armor, true);
        else if (next.Weapon is not null) RevealWeapon(next.Weapon, next.Level);
        else if (next.Charm is not null) SpawnCharm(next.Charm, true);
    }

    /// <summary>The level half to even of the curve at a uniform draw from the game's random source.</summary>
    public int RollWeaponLevel() => LevelAt(weaponLevelCurve01, GameRandom.NextSingle());

    public static int LevelAt(AnimationCurve curve, float draw) => (int)Math.Round(curve.Evaluate(draw), MidpointRounding.ToEven);

    /// <summary>Shows a weapon (or queues it behind the reveal showing) and returns the level the caller grants it at.</summary>
    public int SpawnWeapon(ScriptableWeapon weapon, bool force)
    {
        var level = RollWeaponLevel();
        if (isActive && !force)
        {
            objectQueue.Enqueue(new QueuedItem(weapon, level, null, null));
            return level;
        }
        RevealWeapon(weapon, level);
        return level;
    }

    void RevealWeapon(ScriptableWeapon weapon, int level)
    {
        ShowBanner(weaponBannerParent);
        if (weaponName is not null) weaponName.Text = weapon.WeaponName.GetLocalizedString();
        var power = weapon.GetWeaponController<WeaponController>()?.GetDisplayedWP(level, 0, 0, 0) ?? 0;
        SetVariable(weaponPowerDisplay, weaponPowerLabel, NumberConverter.ReturnDamageString(power));
        SetVariable(weaponLevelDisplay, weaponLevelLabel, level.ToString(System.Globalization.CultureInfo.InvariantCulture));
        ShowMarker(weaponRarities, (int)weapon.Rarity);
        Showing = new QueuedItem(weapon, level, null, null);
        Stage(modelTemplate(weapon.ID), weaponSpawnTransformBase, weaponSpawnTransformGlowing);
    }

    static void SetVariable(LocalizedString? text, Label? label, string value)
    {
        if (text is null) return;
        text.Set("n", value);
        if (label is null) return;
        label.LocalizedText = text;
        label.RefreshLocalizedText();
    }

    public void SpawnCharm(ScriptableCharm charm, bool force)
    {
        if (isActive && !force)
        {
            objectQueue.Enqueue(new QueuedItem(null, 0, charm, null));
            return;
        }
        ShowBanner(charmBannerParent);
        if (charmDescription is not null) charmDescription.Text = charm.CharmDescription.GetLocalizedString();
        if (charmName is not null) charmName.Text = charm.CharmName.GetLocalizedString();
        ShowMarker(charmRarities, (int)charm.Rarity);
        Showing = new QueuedItem(null, 0, charm, null);
        Stage(modelTemplate(charm.CharmPrefab), charmSpawnTransformBase, charmSpawnTransformGlowing);
    }

    public void SpawnArmor(ScriptableArmor armor, bool force)
    {
        if (isActive && !force)
        {
            objectQueue.Enqueue(new QueuedItem(null, 0, null, armor));
            return;
        }
        ShowBanner(armorBannerParent);
        if (armorName is not null) armorName.Text = armor.ArmorName.GetLocalizedString();
        Showing = new QueuedItem(null, 0, null, armor);
        Stage(modelTemplate(armor.ArmorPrefab), weaponSpawnTransformBase, weaponSpawnTransformGlowing);
    }

    void ShowBanner(GameObject? shown)
    {
        charmBannerParent?.SetActive(ReferenceEquals(shown, charmBannerParent));
        weaponBannerParent?.SetActive(ReferenceEquals(shown, weaponBannerParent));
        armorBannerParent?.SetActive(ReferenceEquals(shown, armorBannerParent));
    }

    static void ShowMarker(GameObject[] markers, int index)
    {
        for (var i = 0; i < markers.Length; i++) markers[i].SetActive(i == index);
    }

    void Stage(GameObject? template, Transform? basePoint, Transform? glowingPoint)
    {
        DetachStage();
        canExit = false;
        isActive = true;
        GameObject.SetActive(true);
        if (currentItem is not null && currentItem.IsAlive) currentItem.Destroy();
        if (currentWhiteItem is not null && currentWhiteItem.IsAlive) currentWhiteItem.Destroy();
        currentItem = currentWhiteItem = null;
        if (template is not null)
        {
            currentItem = GameObject.Instantiate(template, basePoint);
            currentWhiteItem = GameObject.Instantiate(template, glowingPoint);
            foreach (var shape in currentWhiteItem.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
            {
                shape.Color = whiteOutMaterial;
                shape.Emission = whiteOutMaterial;
            }
            if (basePoint is not null) MiscUtility.CenterAndScaleToFit(currentItem.Transform, basePoint, sizeFitter.X, sizeFitter.Y);
            if (glowingPoint is not null) MiscUtility.CenterAndScaleToFit(currentWhiteItem.Transform, glowingPoint, sizeFitter.X * 1.08f, sizeFitter.Y * 1.08f);
        }
        cameraParent?.SetActive(true);
        PlaceStage();
        _ = PlayTimeline(++revealNumber);
    }

    /// <summary>The reveal's beats: the stage turns from its start, and the exit beat lets a tap close it.</summary>
    async Task PlayTimeline(int reveal)
    {
        if (stageTurn is not null) stageTurn.LocalRotation = Quaternion.Identity;
        await Wait.Seconds(ExitSignalAt, this);
        if (reveal == revealNumber && isActive) AllowExit();
    }

    public void AllowExit() => canExit = true;

    /// <summary>The stage stands a little in front of the main view, facing it.</summary>
    void PlaceStage()
    {
        if (cameraParent is null || Camera.Main is not { } view) return;
        var forward = view.Transform.Forward;
        cameraParent.Transform.Position = view.Transform.Position + forward * stageDistance;
        cameraParent.Transform.Rotation = view.Transform.Rotation;
    }

    protected override void Update()
    {
        if (isActive) PlaceStage();
        if (canExit && GameInput.GetPointerDown()) Deactivate();
    }
}
