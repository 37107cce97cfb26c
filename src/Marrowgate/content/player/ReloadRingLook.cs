using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Player;

namespace Marrowgate.Content;

/// <summary>
/// Draws the belt's reload ring on the ground round the survivor while every weapon reloads: a circle of dashes
/// that light up clockwise as the first reload to finish fills; it goes once that reload is done.
/// </summary>
public sealed class ReloadRingLook : Component
{
    public const int Dashes = 32;
    public const float Radius = 0.8f;

    static readonly Color Lit = new(1f, 0.78f, 0.25f);
    static readonly Color Unlit = new(0.2f, 0.2f, 0.22f);

    public PlayerWeaponManagementController? belt;
    public readonly ShapeRenderer[] dashes = new ShapeRenderer[Dashes];

    /// <summary>How many dashes are lit now; 0 while the ring is not shown.</summary>
    public int LitDashes { get; private set; }

    public bool IsShown { get; private set; }

    /// <summary>The ring's dashes under <paramref name="owner"/>, hidden until the belt shows the ring.</summary>
    public static ReloadRingLook Build(Transform owner, PlayerWeaponManagementController belt)
    {
        var go = new GameObject("Reload Ring", owner);
        var look = go.AddComponent<ReloadRingLook>();
        look.belt = belt;
        for (var i = 0; i < Dashes; i++)
        {
            var angle = i * MathF.Tau / Dashes;
            var dash = new GameObject("Dash", go.Transform);
            dash.Transform.LocalPosition = new Vector3(MathF.Sin(angle) * Radius, 0f, MathF.Cos(angle) * Radius);
            dash.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            var shape = dash.AddComponent<ShapeRenderer>();
            shape.Shape = PrimitiveShape.Box;
            shape.Size = new Vector3(0.11f, 0.01f, 0.06f);
            shape.Enabled = false;
            look.dashes[i] = shape;
        }
        return look;
    }

    protected override void LateUpdate()
    {
        var shown = belt.IsLive() && belt!.IsReloadRingShown && belt.ReloadRingFill < 1f;
        // Flat on the ground just above the survivor's feet, whatever way the survivor faces.
        Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        Transform.Rotation = Quaternion.Identity;
        var lit = shown ? (int)MathF.Floor(Math.Clamp(belt!.ReloadRingFill, 0f, 1f) * Dashes) : 0;
        if (shown == IsShown && lit == LitDashes) return;
        IsShown = shown;
        LitDashes = lit;
        for (var i = 0; i < Dashes; i++)
        {
            var dash = dashes[i];
            dash.Enabled = shown;
            dash.Color = i < lit ? Lit : Unlit;
            dash.Emission = i < lit ? new Color(Lit.R * 0.6f, Lit.G * 0.6f, Lit.B * 0.6f, 1f) : new Color(0f, 0f, 0f, 1f);
        }
    }
}
