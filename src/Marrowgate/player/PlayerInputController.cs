using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Managers;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Player;

/// <summary>
/// The floating joystick's logic: a press anywhere off the interface anchors the stick, the drag from there sets
/// the heading and the strength, the first drag starts the level, and a fast flick at release dashes.
/// Points are in pixels of the reference resolution with y up, so screen right and up are world +x and +z.
/// </summary>
public class PlayerInputController : Component
{
    public const float FlickFactor = 1.05f;
    public const float DashPower = 1500f;
    public const float TrailerRate = 16f;

    public static PlayerInputController? Instance => SingleInstance.Live<PlayerInputController>();

    public event Action<float, float>? OnMouseDown;
    public event Action<float, float>? OnMouseHeld;
    public event Action? OnMouseUp;

    public Vector3 mousePosition;
    public Vector3 currentMovement;
    public Vector3 laggingMovementTrailer;
    public bool mouseDown;
    PlayerMovementController? playerMovement;

    public static float MaxMoverDistance => PlayerMovementIndicatorCanvas.MaxMoverDistance;

    protected override void Awake() => SingleInstance.TryRegister(this);

    protected override void Start()
    {
        playerMovement = GetComponent<PlayerController>()?.PlayerMovementController ?? GetComponent<PlayerMovementController>();
        // The joystick is drawn by the interface's overlay; a scene without one gets it here.
        (PlayerMovementIndicatorCanvas.Instance ?? PlayerMovementIndicatorCanvas.Create()).AttachToPlayer(this, playerMovement);
    }

    protected override void OnDisable() => PlayerMovementIndicatorCanvas.Instance?.Deactivate();

    protected override void OnDestroy()
    {
        PlayerMovementIndicatorCanvas.Instance?.Deactivate();
        SingleInstance.Unregister(this);
    }

    protected override void Update()
    {
        if (GameHost.Current.FindSystem<InputSystem>() is not { Source: not null } input) return;
        var p = ToReference(input.PointerPosition, input.ScreenSize);
        if (input.PointerDown) Press(p);
        if (input.PointerHeld) Hold(p);
        if (input.PointerUp) Release(p);
    }

    /// <summary>Window pixels (origin top-left) to reference pixels with y up.</summary>
    public static Vector3 ToReference(Vector2 window, Vector2 screen)
    {
        var scale = PlayerMovementIndicatorCanvas.ScaleFor(screen);
        return new Vector3(window.X / scale, (screen.Y - window.Y) / scale, 0f);
    }

    /// <summary>The joystick's strength for a drag: its length over the knob radius, scaled by the sensitivity.</summary>
    public static float DragStrength(Vector3 drag, double sensitivity) =>
        Math.Clamp((float)(drag.Length() * sensitivity / MaxMoverDistance), 0f, 1f);

    /// <summary>A flick: the lagging trailer is further than a little more than the knob radius from the finger.</summary>
    public static bool IsFlick(Vector3 trailer, Vector3 release) => Vector3.Distance(trailer, release) > FlickFactor * MaxMoverDistance;

    public void Press(Vector3 p)
    {
        if (GameLinks.Current.PointerOverInterface()) return;
        mousePosition = p;
        laggingMovementTrailer = p;
        mouseDown = true;
        OnMouseDown?.Invoke(p.X, p.Y);
    }

    public void Hold(Vector3 p)
    {
        if (!mouseDown) return;
        currentMovement = new Vector3(p.X - mousePosition.X, 0f, p.Y - mousePosition.Y);
        laggingMovementTrailer += (p - laggingMovementTrailer) * Math.Clamp(TrailerRate * Time.DeltaTime, 0f, 1f);
        var strength = DragStrength(currentMovement, GameLinks.Current.MovementSensitivityMultiplier());
        playerMovement?.ChangeHeading(currentMovement, strength);
        OnMouseHeld?.Invoke(p.X, p.Y);
        if (GameLinks.Current.Level() is { CurrentGameState: GameState.PreGame } level) level.SetGameState(GameState.InGame);
    }

    public void Release(Vector3 p)
    {
        if (mouseDown && IsFlick(laggingMovementTrailer, p))
        {
            var direction = currentMovement.Length() > 1e-5f ? Vector3.Normalize(currentMovement) : Vector3.Zero;
            playerMovement?.TryDash(direction, DashPower);
        }
        mouseDown = false;
        currentMovement = Vector3.Zero;
        playerMovement?.ChangeHeading(Transform.Forward, 0f);
        OnMouseUp?.Invoke();
    }
}
