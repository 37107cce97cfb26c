using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Scenes;
using Marrowgate.SewerGameplay;

namespace Marrowgate.Content;

/// <summary>The hub scene: an underground room with the level-start station and the weapon smith.</summary>
public static class HubScene
{
    public const string Name = "SewerBuilder";

    const string Layout = """
        name: SewerBuilder
        cell: 2
        wall: 3
        ---
        ###########
        #.........#
        #....S....#
        #.........#
        #.........#
        #.W.......#
        #....P....#
        #.........#
        ###########
        """;

    public static void Build(Scene scene)
    {
        LevelLayout.TryParse(Name + ".txt", Layout, out var layout, out _);
        SceneKit.Sun(new Color(0.32f, 0.3f, 0.34f));
        var start = layout.CellsOf('P').Select(c => layout.CellCentre(c.Column, c.Row)).First();
        CameraRigKit.Build(start, new Color(0.06f, 0.05f, 0.05f), CameraRigKit.Opening.FollowSurvivor);

        new GameObject("Sewer Builder").AddComponent<SewerBuilderWorldManager>();
        HubScreens.Build();
        new GameObject("HapticManager").AddComponent<Managers.HapticManager>();
        LevelScene.ScenePool("hub");
        SceneKit.Geometry(layout, new Color(0.3f, 0.32f, 0.3f), new Color(0.4f, 0.36f, 0.32f));

        var spawn = new GameObject("Player Spawn");
        spawn.Transform.Position = start;
        spawn.AddComponent<PlayerSpawnPoint>();

        foreach (var (col, row) in layout.CellsOf('S'))
        {
            var station = new GameObject("Level Start");
            station.Transform.Position = layout.CellCentre(col, row);
            station.AddComponent<LevelStartArea>();
            SceneKit.Spot("Level Start Ring", station.Transform.Position, 1.5f, new Color(0.95f, 0.7f, 0.15f), station.Transform);
        }

        foreach (var (col, row) in layout.CellsOf('W'))
        {
            var smith = new GameObject("Weapon Smith");
            smith.Transform.Position = layout.CellCentre(col, row);
            smith.AddComponent<WeaponSmithArea>();
            SceneKit.Spot("Weapon Smith Ring", smith.Transform.Position, 1.2f, new Color(0.55f, 0.75f, 0.95f), smith.Transform);
        }
    }
}
