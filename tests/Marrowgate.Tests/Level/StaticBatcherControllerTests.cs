/*
 * Checks how static shapes are gathered under one batcher object and combined into a StaticBatch.
 * The first two tests generate a batch from the small scene of Build and look at its members, then
 * at when a member still counts as combined. The last one loads a real level in its own game and
 * also checks that paths are found after the floors have moved. StaticBatch.All is shared static
 * state, so the assertions expect exactly one batch in it.
 */
using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Navigation;
using Marrowgate.Engine.Rendering;
using Marrowgate.GeneralGameplay;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Level;

[Collection("Game")]
public sealed class StaticBatcherControllerTests : LevelHostTest
{
    /// <summary>
    /// One shape for each case the batcher must tell apart: Off is switched off itself, while
    /// UnderOff is on but has a parent that is off.
    /// </summary>
    sealed record Scene(ShapeRenderer Lone, ShapeRenderer Nested, ShapeRenderer Off, ShapeRenderer UnderOff, ShapeRenderer Moving, GameObject Holder);

    Scene Build() => OnHost(() =>
    {
        ShapeRenderer Shape(string name, bool isStatic, Transform? parent = null)
        {
            var go = parent is null ? new GameObject(name) : new GameObject(name, parent);
            go.IsStatic = isStatic;
            // The position is set after the parent, so Nested stands at (6, 0, 2) although its
            // holder is at (5, 1, -3). A move to the batcher that kept the offset from the holder
            // would therefore show.
            go.Transform.Position = new Vector3(name.Length, 0f, 2f);
            return go.AddComponent<ShapeRenderer>();
        }
        var holder = new GameObject("Holder");
        holder.Transform.Position = new Vector3(5f, 1f, -3f);
        var off = new GameObject("Switched Off");
        off.SetActive(false);
        var inactive = Shape("Inactive", true);
        inactive.GameObject.SetActive(false);
        return new Scene(Shape("Lone", true), Shape("Nested", true, holder.Transform), inactive, Shape("Under Off", true, off.Transform),
            Shape("Moving", false), holder);
    });

    [Fact]
    public void GeneratingMovesExactlyTheActiveStaticObjectsUnderTheBatcherWhereTheyStoodAndCombinesTheirShapes()
    {
        var s = Build();
        // Read before generating, because the batcher changes the parent and the position must
        // survive that.
        var nestedAt = OnHost(() => s.Nested.Transform.Position);
        var batcher = OnHost(StaticBatcherController.CreateAndGenerate);

        OnHost(() =>
        {
            Assert.Equal(StaticBatcherController.ObjectName, batcher.GameObject.Name);
            Assert.Same(batcher.Transform, s.Lone.Transform.Parent);
            Assert.Same(batcher.Transform, s.Nested.Transform.Parent);
            Assert.Equal(nestedAt, s.Nested.Transform.Position);
            Assert.Null(s.Off.Transform.Parent);
            Assert.Equal("Switched Off", s.UnderOff.Transform.Parent!.GameObject.Name);
            Assert.Null(s.Moving.Transform.Parent);
            var batch = Assert.Single(StaticBatch.All);
            // Sorting by name keeps the check independent of the order in which the batcher
            // collected the shapes.
            Assert.Equal([s.Lone, s.Nested], batch.Members.Select(m => m.Shape).OrderBy(r => r.GameObject.Name));
            Assert.Same(batch, s.Lone.StaticBatch);
            Assert.Null(s.Moving.StaticBatch);
        });
    }

    [Fact]
    public void AMemberDrawsMergedOnlyWhileItLooksAndStandsAsCombinedAndTheBatchGoesWithItsObject()
    {
        var s = Build();
        var batcher = OnHost(StaticBatcherController.CreateAndGenerate);
        var batch = OnHost(() => StaticBatch.All.Single());
        var lone = OnHost(() => s.Lone.StaticBatchIndex);
        bool AsCombined() => OnHost(() => batch.IsAsCombined(lone));

        Assert.True(AsCombined());
        var color = s.Lone.Color;
        // Each change is paired with its undo, so every property is tried alone against the
        // combined state. The move is exact in floating point: x goes from 4 to 5 and back to 4.
        var changes = new (Action Change, Action Undo)[]
        {
            (() => s.Lone.Color = color with { A = 0.3f }, () => s.Lone.Color = color),
            (() => s.Lone.Emission = Color.Red, () => s.Lone.Emission = Color.Clear),
            (() => s.Lone.Transform.Position += Vector3.UnitX, () => s.Lone.Transform.Position -= Vector3.UnitX),
            (() => s.Lone.RenderQueue = ShapeRenderer.TransparentQueue, () => s.Lone.RenderQueue = ShapeRenderer.GeometryQueue),
            (() => s.Lone.Enabled = false, () => s.Lone.Enabled = true),
        };
        foreach (var (change, undo) in changes)
        {
            OnHost(change);
            Assert.False(AsCombined());
            OnHost(undo);
            Assert.True(AsCombined());
        }

        // The step after Destroy lets the removal finish before the batch and its former members
        // are examined.
        OnHost(() => batcher.GameObject.Destroy());
        Step();
        OnHost(() =>
        {
            Assert.Empty(StaticBatch.All);
            Assert.True(batch.IsReleased);
            Assert.Null(s.Nested.StaticBatch);
        });
    }

    [Fact]
    public void ALevelGathersItsFloorsWallsAndPropsIntoItsStaticBatchAndItsWalkersStillFindTheirWay()
    {
        using var game = new GameTestHost();
        Assert.True(game.StepUntilBooted());
        game.Do(() => game.Host.Scenes.LoadNow("Sewers_1"));
        game.Step(3);
        game.Do(() =>
        {
            var batcher = Assert.Single(GameObject.FindObjectsOfType<StaticBatcherController>());
            var gathered = batcher.GameObject.GetComponentsInChildren<ShapeRenderer>().Select(r => r.GameObject.Name).ToHashSet();
            // The first set is what must be present; the level may gather other names as well.
            Assert.Superset(new HashSet<string> { "Floor", "Wall", "Wall Top", "Barrel", "Puddle" }, gathered);
            var batch = Assert.Single(StaticBatch.All);
            Assert.All(batch.Members, m => Assert.True(m.Shape.GameObject.IsStatic));
            // The walkable surface stays on the level's geometry root and bakes from the moved floors.
            var surface = Assert.Single(GameObject.FindObjectsOfType<NavMeshSurface>());
            Assert.Equal("Level Geometry", surface.GameObject.Name);
            var layout = LevelScene.LayoutFor("Sewers_1", LevelScene.LayoutFolder);
            // The first start cell and the first exit cell are turned into world points, and a
            // complete path between them shows that the navigation mesh still joins both ends.
            var (sc, sr) = layout.CellsOf(LevelScene.PlayerStart).First();
            var (ec, er) = layout.CellsOf(LevelScene.Exit).First();
            var path = new NavMeshPath();
            Assert.True(NavMesh.CalculatePath(layout.CellCentre(sc, sr), layout.CellCentre(ec, er), NavMesh.AllAreas, path));
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        });
        Assert.Empty(game.Errors);
    }
}
