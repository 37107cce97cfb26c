using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Input;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.UI;

/// <summary>Small shared helpers: clamped interpolation, rounding to a multiple, seeded ranges and shuffles, fitting a model into a slot.</summary>
public static class MiscUtility
{
    public enum RoundingType { Floor = 0, Ceiling = 1, Round = 2 }

    /// <summary>The system clipboard, installed by the desktop host; without one a copy does nothing.</summary>
    public static Action<string> Clipboard { get => HostState<Installed>.Current.Clipboard; set => HostState<Installed>.Current.Clipboard = value; }

    sealed class Installed
    {
        public Action<string> Clipboard = _ => { };
    }

    public static double Lerp(double a, double b, double t) => a + (b - a) * Math.Clamp(t, 0, 1);

    public static int RoundToNearest(int value, int nearest, RoundingType type)
    {
        if (nearest == 0) return value;
        var steps = (float)value / nearest;
        var rounded = type switch
        {
            RoundingType.Floor => MathF.Floor(steps),
            RoundingType.Ceiling => MathF.Ceiling(steps),
            _ => MathF.Round(steps, MidpointRounding.ToEven),
        };
        return (int)(rounded * nearest);
    }

    public static double RoundToNearest(double value, double nearest, RoundingType type)
    {
        if (nearest == 0) return value;
        var steps = value / nearest;
        var rounded = type switch
        {
            RoundingType.Floor => Math.Floor(steps),
            RoundingType.Ceiling => Math.Ceiling(steps),
            _ => Math.Round(steps, MidpointRounding.ToEven),
        };
        return rounded * nearest;
    }

    /// <summary>An integer in [x, y], both ends included, the same for the same seed; a reversed range is read the right way round.</summary>
    public static int GetRandomValueBetween((int X, int Y) range, int seed)
    {
        var low = Math.Min(range.X, range.Y);
        var high = Math.Max(range.X, range.Y);
        return (int)new Random(seed).NextInt64(low, (long)high + 1);
    }

    public static double GetRandomValueBetween(Vector2 range, int seed) =>
        range.X + new Random(seed).NextDouble() * (range.Y - range.X);

    /// <summary>Shuffles in place, by default with the host's random source so a run with a fixed seed repeats.</summary>
    public static void Shuffle<T>(IList<T> list, Random? generator = null)
    {
        generator ??= GameRandom.Source;
        var n = list.Count;
        while (n > 1)
        {
            var k = generator.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Whether an interface element lies under the pointer; false while the scene has no interface.</summary>
    public static bool IsPointerOverUIObject()
    {
        var ui = GameHost.CurrentOrNull?.FindSystem<UISystem>();
        return ui is not null && ui.IsPointerOverUI(GameInput.PointerPosition);
    }

    public static void CopyToClipboard(string text) => Clipboard(text);

    /// <summary>
    /// Turns <paramref name="item"/>'s models to their display sides, then scales and moves it so that the box around
    /// its shapes fits <paramref name="width"/> × <paramref name="height"/> and is centred on <paramref name="slot"/>. The slot is measured at the origin and given back its pose after.
    /// </summary>
    public static void CenterAndScaleToFit(Transform item, Transform slot, float width, float height)
    {
        var parent = slot.Parent;
        var position = slot.Position;
        var rotation = slot.Rotation;
        // Each model shows its best side before it is measured.
        Marrowgate.GeneralGameplay.ItemRescaleRotationController.RotateAll(item.GameObject);

        slot.SetParent(null);
        slot.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        item.SetParent(slot, keepWorldPose: false);
        item.LocalPosition = Vector3.Zero;
        item.LocalRotation = Quaternion.Identity;

        if (TryGetBounds(item, out var box))
        {
            var size = box.Max - box.Min;
            var factor = MathF.Min(width / size.X, MathF.Min(height / size.Y, width / size.Z));
            if (float.IsFinite(factor) && factor > 0) item.LocalScale *= factor;
            if (TryGetBounds(item, out box)) item.Position += slot.Position - (box.Min + box.Max) / 2f;
        }

        slot.SetParent(parent);
        slot.SetPositionAndRotation(position, rotation);
    }

    static bool TryGetBounds(Transform item, out (Vector3 Min, Vector3 Max) box)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var any = false;
        foreach (var shape in item.GameObject.GetComponentsInChildren<ShapeRenderer>(includeInactive: true))
        {
            var half = UnitHalfExtents(shape.Shape);
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                var world = Vector3.Transform(local, shape.DrawMatrix);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
            any = true;
        }
        box = (min, max);
        return any;
    }

    static Vector3 UnitHalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        PrimitiveShape.Plane => new Vector3(5f, 0f, 5f),
        _ => new Vector3(0.5f),
    };
}
