using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;
using Marrowgate.Tests.Pickups;

namespace Marrowgate.Tests.FindMode;

/// <summary>
/// The shipped find-mode mission booted as the hub's mission board starts it. With <c>realSurvivor</c> false the
/// survivor is a kinematic body a test moves by hand (it walks into zones and pickups fly to it), so nothing
/// happens that the test does not make happen.
/// </summary>
public sealed class FindLevel : IDisposable
{
    public const string Mission = "Mission_Pumphouse";
    static readonly Vector2 MiddleOfTheWindow = new(270f, 480f);

    /// <param name="arm">What the player did in the hub before starting the mission, run in an earlier game on the same save.</param>
    public FindLevel(bool realSurvivor = false, Action? arm = null)
    {
        var prefs = new MemoryPrefsStore();
        if (arm is not null)
        {
            prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
            using var hub = new GameTestHost(prefs);
            Assert.True(hub.StepUntilLevelShown());
            hub.Do(arm);
            hub.Step();
        }
        Game = BonusLevelBoot.Start(Mission, realSurvivor, prefs);
        Assert.Equal(Mission, Game.ActiveScene!.Name);
        if (realSurvivor) return;
        Game.Do(() =>
        {
            PlayerController.Instance?.GameObject.Destroy();
            var made = PickupLevel.MakeSurvivor(Outside);
            var body = made.GameObject.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            made.GameObject.AddComponent<SphereCollider>().Radius = 0.4f;
            Survivor = made.Transform;
        });
        Game.Step();
        Game.Tap(MiddleOfTheWindow);
    }

    /// <summary>A corner of the first room, away from every chest and gate.</summary>
    public static readonly Vector3 Outside = new(-12f, 0.1f, -6f);

    public GameTestHost Game { get; }
    public Transform Survivor { get; private set; } = null!;

    public FindObjectInteractable Gate(char c) => Playthrough.FindMissionPlay.Gate(Game, c);

    public ScriptableCollectItemSpecial Item(string id) => Game.Get(() => FindItemCatalog.Current.Find(id)!);

    public List<string> Counters(FindObjectInteractable gate) => Playthrough.FindMissionPlay.Counters(Game, gate);

    public List<bool> Checks(FindObjectInteractable gate) =>
        Game.Get(() => gate.allSections.Select(s => s.RequiredGroundSpotItemDisplayController!.checkObject!.ActiveSelf).ToList());

    public void MoveTo(Vector3 at) => Game.Do(() => Survivor.Position = at);

    public Vector3 InFrontOf(FindObjectInteractable gate) => Playthrough.FindMissionPlay.InFrontOf(Game, gate);

    public void Dispose() => Game.Dispose();
}
