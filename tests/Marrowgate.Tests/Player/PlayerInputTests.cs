/*
 * Feeds pointer presses, holds and releases straight into the survivor's PlayerInputController and
 * checks the heading, speed, level state and dash that follow. The constructor links a TestLevel,
 * spawns the player and steps one frame, so each test starts with a player that is ready. The
 * drag, flick and pixel formulas are static and are checked on their own. Pointer positions use x
 * and y, and a drag along y becomes a heading along z.
 */
using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Managers;
using Marrowgate.Player;

namespace Marrowgate.Tests.Player;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, which matters here because the
/// tests change game-wide links through GameLinks.Current.
/// </summary>
[Collection("Game")]
public class PlayerInputTests : PlayerHostTest
{
    readonly TestLevel level = new();
    readonly PlayerController player;

    public PlayerInputTests()
    {
        // Linked before the player is made, so the player meets this level from its first frame
        // and the tests can read the state it sets.
        GameLinks.Current.Level = () => level;
        player = OnHost(() => GameObject.Instantiate(Rig.PlayerTemplate()).GetComponent<PlayerController>()!);
        Step();
    }

    PlayerInputController Input => player.PlayerInputController!;
    PlayerMovementController Movement => player.PlayerMovementController!;

    /// <summary>
    /// Strength is the drag's length times the sensitivity over 110, capped at 1: 55 / 110 = 0.5,
    /// while (300, 400) is 500 long and gives 1.
    /// </summary>
    [Theory]
    [InlineData(55, 0, 1, 0.5f)]
    [InlineData(0, -110, 1, 1f)]
    [InlineData(300, 400, 1, 1f)]
    [InlineData(55, 0, 2, 1f)]
    [InlineData(11, 0, 1, 0.1f)]
    [InlineData(0, 0, 1, 0f)]
    public void DragStrengthIsTheDragOverTheKnobRadius(float x, float z, double sensitivity, float strength) =>
        Assert.Equal(strength, PlayerInputController.DragStrength(new Vector3(x, 0, z), sensitivity), 4);

    /// <summary>
    /// The limit lies between 115 and 116 and applies to the straight distance: (90, 90) is about
    /// 127 away and counts, though neither axis reaches it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(115f, 0, false)]
    [InlineData(116f, 0, true)]
    [InlineData(90, 90, true)]
    public void AFlickIsAReleaseFarFromTheLaggingTrailer(float dx, float dy, bool flick) =>
        Assert.Equal(flick, PlayerInputController.IsFlick(Vector3.Zero, new Vector3(dx, dy, 0)));

    [Fact]
    public void APressOnTheInterfaceIsIgnoredUntilItsRelease()
    {
        // The pointer is over the interface only at the press. The hold comes after it has left
        // and must still do nothing, so the press decides for the whole drag.
        GameLinks.Current.PointerOverInterface = () => true;
        Input.Press(new Vector3(500, 500, 0));
        GameLinks.Current.PointerOverInterface = () => false;
        Input.Hold(new Vector3(600, 500, 0));
        Step();

        Assert.False(Input.mouseDown);
        Assert.Equal(0f, Movement.MovementSpeedTarget);
        Assert.Equal(Vector3.UnitZ, Movement.TargetForward);
        Assert.Equal(GameState.PreGame, level.CurrentGameState);
    }

    [Fact]
    public void TheFirstDragStartsTheLevelOnlyWhileThePlayerCanMove()
    {
        level.AcceptInGame = false;
        Input.Press(new Vector3(500, 500, 0));
        Input.Hold(new Vector3(500, 560, 0));
        Assert.Equal(GameState.PreGame, level.CurrentGameState);

        level.AcceptInGame = true;
        // The same drag is repeated once the level accepts play. The heading is the raw drag of 60
        // pixels, not a unit vector.
        Input.Hold(new Vector3(500, 560, 0));
        Assert.Equal(GameState.InGame, level.CurrentGameState);
        Assert.Equal(new Vector3(0, 0, 60), Movement.TargetForward);
    }

    [Fact]
    public void AShortDragSetsASmallSpeedWithoutTurning()
    {
        Input.Press(new Vector3(500, 500, 0));
        // 5 of 110 pixels gives a strength of about 0.045, enough for a slow walk but too little
        // to turn.
        Input.Hold(new Vector3(505, 500, 0));
        Assert.Equal(Vector3.UnitZ, Movement.TargetForward);
        Assert.Equal(Movement.MaxMovementSpeed * 5 / 110f, Movement.MovementSpeedTarget, 4);
    }

    [Fact]
    public void AReleaseStopsAndKeepsTheFacing()
    {
        Input.Press(new Vector3(500, 500, 0));
        Input.Hold(new Vector3(600, 500, 0));
        Input.Release(new Vector3(600, 500, 0));

        Assert.Equal(0f, Movement.MovementSpeedTarget);
        // The facing stays at the last drag, 600 - 500 = 100 along x; only speed and
        // currentMovement drop to zero.
        Assert.Equal(new Vector3(100, 0, 0), Movement.TargetForward);
        Assert.Equal(Vector3.Zero, Input.currentMovement);
    }

    [Theory]
    [InlineData(600, 500, 600, 800, true)]
    [InlineData(800, 500, 800, 500, false)]
    [InlineData(600, 500, 650, 560, false)]
    public void OnlyAFastSwipeBeforeLiftingDashesAlongTheDragFromThePressPoint(float heldX, float heldY, float liftX, float liftY, bool dashes)
    {
        Movement.SetEquippedDash(new TestDash());
        Input.Press(new Vector3(500, 500, 0));
        // A second of holding lets the lagging trailer catch up, so only the last move counts as a
        // swipe. In the first row that move is 300 long and dashes along (100, 300), measured from
        // the press. The second row lifts without moving, and the third moves only about 78.
        for (var i = 0; i < 60; i++)
        {
            Input.Hold(new Vector3(heldX, heldY, 0));
            Step();
        }
        var lift = new Vector3(liftX, liftY, 0);
        Input.Hold(lift);
        Input.Release(lift);

        Assert.Equal(dashes, Movement.IsDashing);
        if (dashes) Assert.Equal(Vector3.Normalize(new Vector3(liftX - 500, 0, liftY - 500)), Movement.DashDirection!.Value);
    }

    [Fact]
    public void WindowPixelsBecomeReferencePixelsWithYUp()
    {
        // The scale is 1080 / 450 = 2.4. 225 * 2.4 = 540, and 200 from the top is 600 from the
        // bottom, so 600 * 2.4 = 1440.
        var p = PlayerInputController.ToReference(new Vector2(225, 200), new Vector2(450, 800));
        Assert.Equal(540, p.X, 2);
        Assert.Equal(1440, p.Y, 2);
    }
}
