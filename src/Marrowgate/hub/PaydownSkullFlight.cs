using System.Numerics;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The flight of one payment from the survivor to a hub pay-down (a ground spot, the champion altar): a pooled piece in
/// the currency's look that arcs to a scattered point round the target, spinning about a random axis, and lands after a
/// fixed time. The payment reaches its price line only when it lands.
/// </summary>
public static class PaydownSkullFlight
{
    public const string DefaultTag = "PaydownSkull";

    /// <summary>The flight's shape, as the pay-down's editor values give it.</summary>
    public readonly record struct Path(Vector3 Target, float Seconds, float Scatter, float RotationRate, AnimationCurve XzCurve, AnimationCurve YCurve);

    /// <param name="soundAt">Where the launch is heard (the pay-down itself).</param>
    public static void Launch(Vector3 from, ScriptableCurrency? currency, Path path, EventReference sound, Vector3 soundAt, Action land)
    {
        if (!sound.IsNull) AudioManager.Instance?.PlayOneShot(sound, soundAt);
        var skull = ResourceManager.Instance?.SpawnFromPool(currency?.SewerZone3DPayDownCurrencyResourceManagedString ?? DefaultTag, from);
        if (skull is null)
        {
            Tween.DelayedCall(path.Seconds, land);
            return;
        }
        var t = skull.Transform;
        var x = path.Target.X + Scatter(path.Scatter);
        var z = path.Target.Z + Scatter(path.Scatter);
        var axis = RandomAxis();
        var spin = path.RotationRate * MathX.Deg2Rad;
        var flight = Tween.Sequence();
        flight.Append(t.DoMoveX(x, path.Seconds).SetEase(path.XzCurve))
            .Join(t.DoMoveZ(z, path.Seconds).SetEase(path.XzCurve))
            .Join(t.DoMoveY(path.Target.Y, path.Seconds).SetEase(path.YCurve));
        flight.OnUpdate(() => t.Rotation *= Quaternion.CreateFromAxisAngle(axis, spin * Time.DeltaTime)).OnComplete(() =>
        {
            if (skull.IsLive()) skull.SetActive(false);
            land();
        });
    }

    static float Scatter(float range) => (GameRandom.NextSingle() * 2f - 1f) * range;

    static Vector3 RandomAxis()
    {
        // A uniform direction: a uniform height and a uniform angle round it.
        var y = GameRandom.NextSingle() * 2f - 1f;
        var angle = GameRandom.NextSingle() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        return new Vector3(r * MathF.Cos(angle), y, r * MathF.Sin(angle));
    }
}
