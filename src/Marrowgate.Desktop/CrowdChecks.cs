using System.Numerics;
using System.Text;
using Marrowgate.Content;
using Marrowgate.GeneralGameplay;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Zombies;

namespace Marrowgate.Desktop;

/// <summary>
/// Scenes for looking at a crowd and timing its frames (--scene NAME, with --stats for the rate): "CrowdSample", 100
/// zombies closing in on a survivor who holds still and neither side dies, so the crowd stays in view at its full size;
/// "FightSample", 20 zombies set on the survivor, who fights back and cannot die; "DeathSample", the same fight with a
/// survivor who falls at the first bites; "ExitOpenSample", Sewers_1 cleared of its zombies, its exit open and the
/// survivor walking up to it.
/// </summary>
public static class CrowdChecks
{
    public const string Crowd = "CrowdSample";
    public const string Fight = "FightSample";
    public const string Death = "DeathSample";
    public const string ExitOpen = "ExitOpenSample";
    public const int CrowdSize = 100;
    public const int FightSize = 20;
    /// <summary>Health enough that nothing of the sample dies while it is looked at.</summary>
    const double Undying = 1e12;
    const string FightWeapon = "minigun_rattler";

    public static void Register(GameHost host)
    {
        host.Scenes.Register(Crowd, scene =>
        {
            LevelScene.Build(scene, Arena(CrowdSize, Crowd));
            _ = Wake(zombiesDie: false);
        });
        host.Scenes.Register(Fight, scene =>
        {
            LevelScene.Build(scene, Arena(FightSize, Fight, firstRing: 5));
            _ = Wake(zombiesDie: true);
        });
        host.Scenes.Register(Death, scene =>
        {
            LevelScene.Build(scene, Arena(FightSize, Death, firstRing: 5));
            _ = Wake(zombiesDie: true, survivorHealth: 1);
        });
        host.Scenes.Register(ExitOpen, scene =>
        {
            var levels = Path.Combine(GameSetup.Default.ContentFolder, "levels");
            var objects = LevelObjects.For(FirstLevel, levels);
            LevelScene.Build(scene, LevelScene.LayoutFor(FirstLevel, levels, objects), objects);
            _ = OpenTheExit();
        });
    }

    const string FirstLevel = "Sewers_1";

    /// <summary>Starts play with the level's zombies gone, opens the exit and walks the survivor towards it.</summary>
    static async Task OpenTheExit()
    {
        await Wait.Frames(3);
        GameManager.Instance?.SetGameState(GameState.InGame);
        if (ZombieManager.Instance is { } zombies)
            foreach (var zombie in zombies.AllZombies.ToList()) zombie.GameObject.SetActive(false);
        if (ExitHole.Instance is not { } exit || PlayerController.Instance is not { } survivor) return;
        exit.OpenThis();
        var target = exit.Transform.Position + new Vector3(0f, 0f, -4f);
        for (var frame = 0; frame < 400 && survivor.IsAlive; frame++)
        {
            if (survivor.PlayerMovementController?.rb is { } body)
            {
                var step = target - body.Position;
                step.Y = 0f;
                if (step.Length() > 0.1f) body.Position += Vector3.Normalize(step) * 0.08f;
            }
            await Wait.NextFrame();
        }
    }

    /// <summary>Starts play, sets every zombie on the survivor and, for the crowd, holds the survivor where it started.</summary>
    static async Task Wake(bool zombiesDie, double survivorHealth = Undying)
    {
        await Wait.Frames(3);
        GameManager.Instance?.SetGameState(GameState.InGame);
        if (PlayerController.Instance is not { } survivor || ZombieManager.Instance is not { } zombies) return;
        survivor.PlayerHealthController?.SetMaxHealth(survivorHealth);
        foreach (var zombie in zombies.AllZombies)
        {
            if (!zombiesDie) zombie.HealthController?.SetMaxHealth(Undying);
            zombie.GetComponent<ZombieStateManager>()?.WakeToChase();
        }
        if (zombiesDie)
        {
            // Started without a save, the survivor has no loadout: it fights with the rattling minigun as a bonus weapon.
            if (survivor.PlayerWeaponManagementController is { } belt && ItemCatalog.Current.Weapons.FirstOrDefault(w => w.ID == FightWeapon) is { } gun)
                belt.TrySpawnWeapon(new WeaponInventoryManager.WeaponSave { WeaponID = gun.ID, WeaponLevel = 10 }, true);
            return;
        }
        var post = survivor.Transform.Position;
        while (survivor.IsAlive && survivor.GameObject.IsAlive)
        {
            survivor.Transform.Position = post;
            await Wait.NextFrame();
        }
    }

    /// <summary>A square walled arena just big enough for the zombies, one to a cell, with the survivor in the middle and the exit at the top.</summary>
    /// <param name="firstRing">How many rings round the survivor stay clear.</param>
    public static LevelLayout Arena(int zombies, string name, int firstRing = 3)
    {
        var side = Math.Max((int)MathF.Ceiling(MathF.Sqrt(zombies * 1.25f + 60)) + 2, 2 * firstRing + 5);
        var grid = new char[side, side];
        var middle = side / 2;
        var placed = 0;
        for (var r = 0; r < side; r++)
            for (var c = 0; c < side; c++)
                grid[r, c] = r == 0 || c == 0 || r == side - 1 || c == side - 1 ? '#' : '.';
        grid[middle, middle] = LevelScene.PlayerStart;
        grid[1, middle] = LevelScene.Exit;
        // Rings outwards from the survivor.
        for (var ring = firstRing; placed < zombies && ring < side; ring++)
            for (var r = 1; r < side - 1; r++)
                for (var c = 1; c < side - 1 && placed < zombies; c++)
                {
                    if (Math.Max(Math.Abs(r - middle), Math.Abs(c - middle)) != ring || grid[r, c] != '.') continue;
                    grid[r, c] = 'Z';
                    placed++;
                }
        var text = new StringBuilder($"name: {name}\ncell: 2\nwall: 2.5\n---\n");
        for (var r = 0; r < side; r++)
        {
            for (var c = 0; c < side; c++) text.Append(grid[r, c]);
            text.Append('\n');
        }
        if (!LevelLayout.TryParse(name + ".txt", text.ToString(), out var layout, out var error)) throw new InvalidOperationException(error);
        return layout;
    }
}
