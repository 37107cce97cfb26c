using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Scenes;
using Marrowgate.GeneralGameplay;
using Marrowgate.Zombies;

namespace Marrowgate.Content;

/// <summary>
/// Places the tutorial step tracker a layout asks for with its header line "tutorial: LevelOne" or
/// "tutorial: LevelTwo". The tracked zombies are the ones nearest the survivor's start, the first a player meets;
/// level two's chest is the level's chest nearest the start.
/// </summary>
public static class TutorialTrackerKit
{
    public const string HeaderKey = "tutorial";
    public const string LevelOne = "LevelOne";
    public const string LevelTwo = "LevelTwo";

    public static void Place(Scene scene, LevelLayout layout, Vector3 start)
    {
        if (!layout.Header.TryGetValue(HeaderKey, out var kind)) return;
        var zombies = SceneKit.AllOf<ZombieController>(scene)
            .OrderBy(z => Vector3.DistanceSquared(z.Transform.Position, start)).Select(z => z.GetComponent<EnemyHealthController>()).ToList();
        var go = new GameObject("Tutorial Tracker");
        go.SetActive(false);
        switch (kind)
        {
            case LevelOne:
                var one = go.AddComponent<LevelOneTutorialTracker>();
                one.zombieHealth = zombies.FirstOrDefault();
                one.hole = SceneKit.AllOf<ExitHole>(scene).FirstOrDefault();
                break;
            case LevelTwo:
                var two = go.AddComponent<LevelTwoTutorialTracker>();
                two.zombieHealth = zombies.ElementAtOrDefault(0);
                two.zombieHealthOther = zombies.ElementAtOrDefault(1);
                two.chest = SceneKit.AllOf<OpenableChest>(scene).OrderBy(c => Vector3.DistanceSquared(c.Transform.Position, start)).FirstOrDefault();
                two.hole = SceneKit.AllOf<ExitHole>(scene).FirstOrDefault();
                break;
            default:
                Log.Error($"Level layout {layout.Name}: the tutorial tracker \"{kind}\" is unknown; the level reports no tutorial steps.");
                go.Destroy();
                return;
        }
        go.SetActive(true);
    }
}
