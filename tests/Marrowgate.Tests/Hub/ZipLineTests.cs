using System.Numerics;
using Marrowgate.Content;
using Marrowgate.Engine.Core;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Hub;

/// <summary>
/// The hub's zip line as a player meets it: stepping onto its pad rides the wire over the gap to the far end, but only
/// while the survivor is free to move; a survivor held still on the pad stays, and rides once stepping on again free.
/// </summary>
[Collection("Game")]
public sealed class ZipLineTests
{
    [Fact]
    public void ThePadRidesTheSurvivorOverTheGapOnlyWhileMovementIsFree()
    {
        using var hub = new HubGame();
        var game = hub.Game;
        var line = game.Get(() => GameObject.FindObjectOfType<ZipLineController>()!);
        var (pad, end) = game.Get(() => (line.Transform.Position, line.endTransformTarget!.Position));
        var movement = game.Get(() => PlayerController.Instance!.PlayerMovementController!);
        Assert.True(game.StepUntil(() => movement.CanMove, 60 * 5), "The survivor never got free to move in the hub.");
        var away = game.Get(() => PlayerController.Instance!.Transform.Position);

        // Held still (a screen, another ride): the pad takes the survivor in but no ride starts.
        var holder = new object();
        game.Do(() => movement.AddMovementBlocker(holder, false));
        Stand(game, pad);
        Assert.True(game.StepUntil(() => line.PlayerInZone, 30));
        game.Step(30);
        Assert.Null(line.Ride);
        game.Do(() => movement.RemoveMovementBlocker(holder));
        game.Step(30);
        Assert.Null(line.Ride);

        // Off the pad and on again, free: the ride goes over the gap and ends on the far side, free again.
        Stand(game, away);
        Assert.True(game.StepUntil(() => !line.PlayerInZone, 30));
        game.Step(10);
        Stand(game, pad);
        Assert.True(game.StepUntil(() => line.Ride is not null, 30), "No ride started on the pad.");
        Assert.False(game.Get(() => movement.CanMove));
        Assert.True(game.StepUntil(() => line.Ride!.IsCompleted, 60 * 4), "The ride did not end.");
        var at = game.Get(() => PlayerController.Instance!.Transform.Position);
        Assert.Equal(end.X, at.X, 1);
        Assert.Equal(end.Z, at.Z, 1);
        game.Step(30);
        Assert.True(game.Get(() => movement.CanMove));
        Assert.InRange(game.Get(() => PlayerController.Instance!.Transform.Position.Y), -0.2f, 0.5f);

        // Back on the pad, a second ride takes the sparks from the wire's start again, though the first left them loose.
        var first = line.Ride;
        Stand(game, away);
        game.Step(20);
        Stand(game, pad);
        Assert.True(game.StepUntil(() => !ReferenceEquals(line.Ride, first), 30), "No second ride started.");
        var sparkStart = game.Get(() => ZipLineController.SparkStart(line.jumpToTarget!.Position, line.endTransformTarget!.Position));
        Assert.True(Vector3.Distance(sparkStart, game.Get(() => line.sparkSystem!.Transform.Position)) < 0.01f);
        // On the ride the sparks run with the survivor along the wire.
        Assert.True(game.StepUntil(() => line.sparkSystem!.GameObject.ActiveInHierarchy, 60), "The sparks did not show on the ride.");
        game.Step(10);
        Assert.InRange(game.Get(() => Vector3.Distance(line.sparkSystem!.Transform.Position, PlayerController.Instance!.Transform.Position)), 0f, 4f);
        Assert.True(game.StepUntil(() => line.Ride!.IsCompleted, 60 * 4), "The second ride did not end.");
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void AZipLineWithoutANameOrTwoDifferentLettersIsLoggedAndLeftOut()
    {
        using var game = new GameTestHost(boot: false);
        var json = """
            { "ZipLines": [
              { "Name": "Good", "From": "J", "To": "U" },
              { "Name": "Same", "From": "J", "To": "J" },
              { "Name": "Long", "From": "JJ", "To": "U" },
              { "Name": "", "From": "A", "To": "B" }
            ] }
            """;
        Assert.Equal(["Good"], game.Get(() => ZipLineKit.Parse("zipline.json", json)).Select(l => l.Name));
        Assert.Equal(3, game.Get(() => game.Host.Logs.Errors.Count(e => e.EndsWith("it is left out.", StringComparison.Ordinal))));
        Assert.Empty(game.Get(() => ZipLineKit.Parse("zipline.json", "[")));
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 1f)]
    [InlineData(2f, 2.3f, 0.4f, 0.5f)]
    [InlineData(1f, 1f, 1f, 1f)]
    public void TheSparksStartOneUnitAlongTheWireOrAtItsEndWhenItIsShorter(float startX, float endX, float endZ, float expectedDistance)
    {
        var start = new Vector3(startX, 3f, 0f);
        var end = new Vector3(endX, 3f, endZ);
        var sparks = ZipLineController.SparkStart(start, end);
        Assert.Equal(expectedDistance, Vector3.Distance(start, sparks), 3);
        // On the wire: the sparks lie between its ends.
        Assert.Equal(Vector3.Distance(start, end), Vector3.Distance(start, sparks) + Vector3.Distance(sparks, end), 3);
    }

    static void Stand(GameTestHost game, Vector3 at) => game.Do(() =>
    {
        var survivor = PlayerController.Instance!;
        survivor.Transform.Position = at;
        if (survivor.PlayerMovementController?.rb is { } body) body.Position = at;
    });
}
