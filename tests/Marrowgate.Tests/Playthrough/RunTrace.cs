using System.Globalization;
using System.Numerics;
using System.Text;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Physics;
using Marrowgate.Player;
using Marrowgate.Managers;

namespace Marrowgate.Tests.Playthrough;

/// <summary>
/// A frame-by-frame account of a run, written to compare two processes: how many numbers the host's random source
/// has given, the survivor, every zombie and every rigid body, their positions to the bit. Two runs that drift
/// apart show the first frame and the first body that differ.
/// </summary>
public sealed class RunTrace
{
    /// <summary>The variable naming the file a traced run writes; without it the traced run is skipped.</summary>
    public const string Variable = "MARROWGATE_TRACE";

    readonly StringBuilder text = new();

    /// <summary>The host's random source, counting its draws.</summary>
    public CountingRandom Random { get; } = new(Hosting.GameTestHost.RandomSeed);

    /// <summary>One frame's line, read on the game's thread.</summary>
    public void Look(int frame)
    {
        text.Append(CultureInfo.InvariantCulture, $"{frame} draws {Random.Draws}");
        if (PlayerController.Instance is { } survivor) text.Append($" | survivor {Bits(survivor.Transform.Position)}");
        foreach (var zombie in ZombieManager.Instance?.AllZombies ?? [])
            text.Append(CultureInfo.InvariantCulture, $" | {zombie.GameObject.Name} {Bits(zombie.Transform.Position)} {zombie.HealthController?.Health:R}");
        foreach (var body in GameObject.FindObjectsOfType<Rigidbody>())
            text.Append($" | {body.GameObject.Name} {Bits(body.Position)} {Bits(body.Velocity)}");
        text.AppendLine();
    }

    public void Write(string file) => File.WriteAllText(file, text.ToString());

    static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8},{BitConverter.SingleToInt32Bits(v.Z):x8}";

    /// <summary>A seeded source that counts what it hands out, so a run that draws once more shows at that frame.</summary>
    public sealed class CountingRandom(int seed) : System.Random(seed)
    {
        public long Draws { get; private set; }

        protected override double Sample() { Draws++; return base.Sample(); }
        public override int Next() { Draws++; return base.Next(); }
        public override int Next(int maxValue) { Draws++; return base.Next(maxValue); }
        public override int Next(int minValue, int maxValue) { Draws++; return base.Next(minValue, maxValue); }
        public override long NextInt64() { Draws++; return base.NextInt64(); }
        public override long NextInt64(long maxValue) { Draws++; return base.NextInt64(maxValue); }
        public override long NextInt64(long minValue, long maxValue) { Draws++; return base.NextInt64(minValue, maxValue); }
        public override double NextDouble() { Draws++; return base.NextDouble(); }
        public override float NextSingle() { Draws++; return base.NextSingle(); }
        public override void NextBytes(byte[] buffer) { Draws++; base.NextBytes(buffer); }
        public override void NextBytes(Span<byte> buffer) { Draws++; base.NextBytes(buffer); }
    }
}

/// <summary>A traced run, left out of the ordinary test run: it runs only when <see cref="RunTrace.Variable"/> names a file.</summary>
public sealed class TraceFactAttribute : FactAttribute
{
    public TraceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(RunTrace.Variable) is null) Skip = $"A traced run; set {RunTrace.Variable} to the file to write.";
    }
}
