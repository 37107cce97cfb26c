/*
 * Builds a walled practice yard and runs it as a small level of its own. The static Build first
 * links the yard's flow, loadout, casing pool and dash into GameLinks, then makes the scenery,
 * dummies, survivor and display; OnDestroy puts the earlier links back. When the flow first
 * reports InGame, the display is attached either to one dummy as a boss or to the whole set as a
 * horde. Update keeps the weapon line current and hands out the next dash after each one ends.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;

namespace Marrowgate.Content;

/// <summary>
/// A practice yard to feel the survivor: walls to slide along, a crate behind which a dummy hides, and target
/// dummies that take the shots and float their damage. The belt holds four guns of the catalogue.
/// </summary>
public sealed class TestRange : Component
{
    public const string SceneName = "TestRange";
    /// <summary>The same yard with its far dummy standing in for a boss instead of the dummies for a horde.</summary>
    public const string BossSceneName = "TestRangeBoss";
    public const int WeaponLevel = 1;

    static readonly Color Floor = new(0.3f, 0.31f, 0.27f);
    static readonly Color Wall = new(0.47f, 0.44f, 0.4f);
    static readonly Color DummyColor = new(0.72f, 0.6f, 0.38f);

    readonly TestRangeFlow flow = new();
    /// <summary>
    /// These four hold the links that were in place before Link replaced them, for OnDestroy to
    /// restore.
    /// </summary>
    Func<ILevelFlow?>? previousLevel;
    Func<IWeaponLoadoutSource?>? previousLoadout;
    Func<string, Vector3, GameObject?>? previousPool;
    Func<IDashDefinition?>? previousDash;
    CasingPool? casings;
    /// <summary>
    /// Grows by one per finished dash and is wrapped only when read: with three dashes, index 4
    /// gives 4 % 3 = 1, the second dash.
    /// </summary>
    int dashIndex;
    /// <summary>
    /// IsDashing as seen on the previous update, needed to notice the moment a dash ends.
    /// </summary>
    bool wasDashing;
    IWeaponLoadoutSource? loadout;
    ScreenText? weaponLine;
    ScreenText? hint;

    public ILevelFlow Flow => flow;

    /// <summary>Until the hero-power screen lets the player choose, the yard hands out each dash in turn, the next after every dash.</summary>
    IDashDefinition? EquippedDash =>
        ItemCatalog.Current.Dashes is { Count: > 0 } dashes ? new DashDefinition(dashes[dashIndex % dashes.Count]) : null;

    readonly List<HealthController> dummies = new();
    bool bossStandIn;
    InGameUICanvasController? hud;

    public static void Build(Engine.Scenes.Scene scene) => Build(false);

    public static void BuildWithBoss(Engine.Scenes.Scene scene) => Build(true);

    static void Build(bool bossStandIn)
    {
        var range = new GameObject("Test Range").AddComponent<TestRange>();
        // The loadout is set before Link, whose lambda reads this field each time it is asked.
        range.loadout = new TestRangeLoadout(ItemCatalog.Current.Weapons, WeaponLevel);
        range.bossStandIn = bossStandIn;
        range.Link();

        SceneKit.Sun(new Color(0.32f, 0.33f, 0.38f));
        CameraRigKit.Build(new Vector3(0, 0, -6), new Color(0.07f, 0.08f, 0.1f), CameraRigKit.Opening.FollowSurvivor);
        new GameObject("Reload Manager").AddComponent<ReloadManager>();

        // Centred at -0.25 and 0.5 thick, the ground has its top at y 0, where the survivor and
        // the dummies stand.
        Block("Ground", new Vector3(0, -0.25f, 0), new Vector3(36, 0.5f, 36), Floor, CombatPhysics.GroundLayer);
        // The walls are 1 thick and centred 18.5 out, so their inner faces meet the ground's edge
        // at 18. North and south are 38 long to close the corners.
        Block("Wall North", new Vector3(0, 1.25f, 18.5f), new Vector3(38, 2.5f, 1), Wall, CombatPhysics.SightWallLayer);
        Block("Wall South", new Vector3(0, 1.25f, -18.5f), new Vector3(38, 2.5f, 1), Wall, CombatPhysics.SightWallLayer);
        Block("Wall East", new Vector3(18.5f, 1.25f, 0), new Vector3(1, 2.5f, 36), Wall, CombatPhysics.SightWallLayer);
        Block("Wall West", new Vector3(-18.5f, 1.25f, 0), new Vector3(1, 2.5f, 36), Wall, CombatPhysics.SightWallLayer);
        var slanted = Block("Slanted Wall", new Vector3(-8, 1.25f, 2), new Vector3(10, 2.5f, 0.8f), Wall, CombatPhysics.SightWallLayer);
        // Turned after it is built; its collider is on the same object and turns with it.
        slanted.Transform.Rotation = MathX.FromEuler(0, 35f, 0);
        // The crate is 1.8 high and reaches back to z 4.6. The dummy at (7, 0, 6.5) stands behind
        // it with its aim point at 1.2, below the crate's top.
        Block("Crate", new Vector3(7, 0.9f, 4), new Vector3(3, 1.8f, 1.2f), new Color(0.45f, 0.33f, 0.2f), CombatPhysics.SightWallLayer);

        foreach (var at in new[] { new Vector3(-3, 0, 5), new Vector3(3, 0, 7), new Vector3(0, 0, 11), new Vector3(7, 0, 6.5f), new Vector3(-12, 0, 9), new Vector3(12, 0, -6) })
            range.dummies.Add(Dummy(at));

        // The survivor template is shared through GameTemplates, so it is made here only when no
        // earlier code has done so.
        GameTemplates.Player ??= SurvivorTemplate.Create();
        // Creating the template connects the wiring too, but that step is skipped when the
        // template already exists, so it is called here as well.
        PlayerWiring.Connect();
        var player = GameObject.Instantiate(GameTemplates.Player, new Vector3(0, 0, -6), Quaternion.Identity);
        player.Name = "Player";
        if (PlayerMovementIndicatorCanvas.Instance is null) PlayerMovementIndicatorCanvas.Create();
        range.hud = HeadsUpKit.BuildWithRegistry();
        // Subscribed only once the display exists, since the handler does nothing without one.
        range.flow.OnGameStateChanged += range.OnGameStateChanged;

        range.weaponLine = Line("Weapon", new Vector2(0.5f, 0.8f), 0.026f);
        range.hint = Line("Hint", new Vector2(0.5f, 0.08f), 0.028f);
        range.hint.Text = "Drag anywhere to move, flick to dash";
    }

    /// <summary>The registry closes its screens when it wakes; the display opens once the yard runs.</summary>
    protected override void Start() => UICanvasManager.Instance?.ActivateCanvas<InGameUICanvasController>();

    /// <summary>Once the survivor sets off, the dummies stand in for a horde, or the far one for a boss.</summary>
    void OnGameStateChanged(GameState state)
    {
        if (state != GameState.InGame || hud is null) return;
        // Unsubscribes at the first InGame, so a later return to that state does not attach the
        // display again.
        flow.OnGameStateChanged -= OnGameStateChanged;
        if (bossStandIn)
        {
            hud.SetBossName("TRAINING DUMMY");
            // Index 2 is the dummy at (0, 0, 11), straight ahead of the survivor's start and 17
            // away. A change to the order of positions in Build changes the boss.
            hud.AttachToBoss(dummies[2]);
            return;
        }
        hud.ActivateRaidWarning();
        hud.AttachToHorde(new TestRangeHorde(dummies));
    }

    /// <summary>
    /// Saves each link before replacing it. The new ones are delegates, so flow, loadout and dash
    /// are looked up at every call and a change of dashIndex shows without linking again.
    /// </summary>
    void Link()
    {
        previousLevel = GameLinks.Current.Level;
        previousLoadout = GameLinks.Current.Loadout;
        GameLinks.Current.Level = () => flow;
        GameLinks.Current.Loadout = () => loadout;
        previousPool = GameLinks.Current.SpawnFromPool;
        casings = new CasingPool();
        GameLinks.Current.SpawnFromPool = casings.Spawn;
        previousDash = GameLinks.Current.EquippedDash;
        GameLinks.Current.EquippedDash = () => EquippedDash;
    }

    /// <summary>
    /// Gives the links back so that they stop leading to this yard's objects; the null checks cover
    /// a yard that was never linked.
    /// </summary>
    protected override void OnDestroy()
    {
        if (previousLevel is not null) GameLinks.Current.Level = previousLevel;
        if (previousLoadout is not null) GameLinks.Current.Loadout = previousLoadout;
        if (previousPool is not null) GameLinks.Current.SpawnFromPool = previousPool;
        if (previousDash is not null) GameLinks.Current.EquippedDash = previousDash;
    }

    protected override void Update()
    {
        // The line is made near the end of Build, so until then there is nothing to write to.
        if (weaponLine is null) return;
        var weapon = PlayerController.Instance?.PlayerWeaponManagementController?.CurrentWeapon;
        // A weapon with 5 of 30 rounds and 12.4 damage ends in "5/30   12 per shot". With no
        // current weapon the line says "reloading..." only while the whole belt reloads, and is
        // blank otherwise.
        weaponLine.Text = weapon?.thisWeapon is { } definition
            ? $"{ItemTexts.NameOr(definition.WeaponName, definition.ID)}   {weapon.CurrentAmmo}/{weapon.TotalAmmo}   {weapon.DamagePerShot:0} per shot"
            : PlayerController.Instance?.PlayerWeaponManagementController?.IsReloadingAllWeapons == true ? "reloading..." : "";
        if (hint is not null && flow.CurrentGameState == GameState.InGame) hint.Text = "";
        NextDashAfterEachDash();
    }

    void NextDashAfterEachDash()
    {
        if (PlayerController.Instance?.PlayerMovementController is not { } movement) return;
        // True only on the update where a dash has just ended, so one dash moves the index by one
        // however many frames it lasts.
        if (wasDashing && !movement.IsDashing)
        {
            dashIndex++;
            // The movement controller is handed the new dash directly; it is null when the
            // catalogue has no dashes.
            movement.SetEquippedDash(EquippedDash);
        }
        // Must come after the test above, which compares with the previous update's value.
        wasDashing = movement.IsDashing;
    }

    /// <summary>
    /// The drawn box and its collider take the same size, so what the player sees is what stops
    /// shots and movement.
    /// </summary>
    static GameObject Block(string name, Vector3 position, Vector3 size, Color color, int layer)
    {
        var shape = SceneKit.Shape(name, PrimitiveShape.Box, position, size, color);
        shape.GameObject.Layer = layer;
        shape.GameObject.AddComponent<BoxCollider>().Size = size;
        return shape.GameObject;
    }

    static ScreenText Line(string name, Vector2 anchor, float size)
    {
        var text = new GameObject(name).AddComponent<ScreenText>();
        text.Anchor = anchor;
        text.Size = size;
        return text;
    }

    /// <summary>
    /// Assembles a dummy as a template, places one copy of it in the yard and returns the copy's
    /// health for the display to follow.
    /// </summary>
    static HealthController Dummy(Vector3 at)
    {
        var template = GameObject.CreateTemplate("Target Dummy");
        template.Layer = CombatPhysics.EnemyLayer;
        var health = template.AddComponent<TargetDummyHealth>();
        // Awake passes this to SetMaxHealth, so it has to be set before the copy is made.
        health.startingHealth = 5000;
        var dummy = template.AddComponent<TargetDummy>();
        var body = template.AddComponent<Rigidbody>();
        // Kinematic, so hits do not push the body; the rocking is drawn on the look's pivot alone.
        body.IsKinematic = true;
        var capsule = template.AddComponent<CapsuleCollider>();
        // Height 1.9 round a centre at 0.95 runs the capsule from the ground up to 1.9.
        capsule.Center = new Vector3(0, 0.95f, 0);
        capsule.Radius = 0.42f;
        capsule.Height = 1.9f;
        template.AddComponent<TargetDummyLook>().Build(template.Transform, DummyColor);
        health.SetHealthBar(HealthBarLook.Build(template.Transform, 2.35f, new Color(0.9f, 0.25f, 0.2f)));
        var aim = new GameObject("Aim Point", template.Transform);
        aim.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        dummy.aimPoint = aim.Transform;
        var copy = GameObject.Instantiate(template, at, Quaternion.Identity);
        var copyHealth = copy.GetComponent<TargetDummyHealth>()!;
        // Subscribed on the copy, as that is the dummy being shot. The number appears at the
        // dummy's own position, not at the point of the hit.
        copyHealth.OnDamaged += (damage, type, point) => FloatingDamageNumber.Show(damage, type, copy.Transform.Position);
        return copyHealth;
    }
}
