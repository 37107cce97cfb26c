using System.Numerics;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Tweens;

namespace Marrowgate.Engine.UI;

/// <summary>One flying icon of a burst: where it is now (canvas units), its size and how far its flight has gone.</summary>
public readonly record struct UIParticle(Vector2 Position, float Size, float Alpha, float Progress);

/// <summary>
/// A burst of icons that spring out around a start point, then fly along a curve to <see cref="Target"/> (a point of
/// the canvas when none is set) and report each arrival. While <see cref="OnParticleFinished"/> runs the icon that
/// arrived still counts in <see cref="LiveCount"/>, so a listener that shares a pending amount by the live count
/// hands the last icon the remainder. Time runs unscaled, so bursts fly on while the game is paused.
/// </summary>
public sealed class UIParticleBurst : Graphic
{
    sealed class Flight
    {
        public Vector2 Start, Scatter, Control;
        public float Age, Delay;
    }

    readonly List<Flight> flights = new();
    readonly List<UIParticle> visible = new();
    Random random;

    public UIParticleBurst()
    {
        RaycastTarget = false;
        random = new Random(Seed);
    }

    /// <summary>The icon's sprite id in the host's sprite library.</summary>
    public string? Sprite;
    public float IconSize = 64f;
    /// <summary>Seconds an icon springs outwards before it heads for the target.</summary>
    public float SpreadTime = 0.35f;
    /// <summary>Seconds of the flight to the target.</summary>
    public float FlightTime = 0.6f;
    /// <summary>Radius of the spring-out in canvas units.</summary>
    public float SpreadRadius = 120f;
    /// <summary>Seconds between the departures of successive icons.</summary>
    public float Stagger = 0.03f;
    public RectTransform? Target;
    /// <summary>Where the icons go when no target is set, in canvas units.</summary>
    public Vector2 TargetPoint;

    /// <summary>Seeds the scatter, so a burst is the same every run.</summary>
    public int Seed
    {
        get => seed;
        set
        {
            seed = value;
            random = new Random(value);
        }
    }

    int seed = 1;

    /// <summary>Raised once per icon as it reaches the target.</summary>
    public event Action? OnParticleFinished;

    public int LiveCount => flights.Count;

    /// <summary>The icons in flight this frame.</summary>
    public IReadOnlyList<UIParticle> Particles => visible;

    /// <summary>Sends <paramref name="count"/> icons from a window point.</summary>
    public void Emit(int count, Vector2 screenPosition)
    {
        var start = UISystem.ScreenToCanvasPoint(GameObject, screenPosition);
        for (var i = 0; i < count; i++)
        {
            var angle = (float)(random.NextDouble() * Math.PI * 2);
            var distance = SpreadRadius * (0.35f + 0.65f * (float)random.NextDouble());
            var scatter = start + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance;
            var side = random.NextDouble() < 0.5 ? -1f : 1f;
            flights.Add(new Flight
            {
                Start = start,
                Scatter = scatter,
                Control = scatter + new Vector2(side * SpreadRadius, -SpreadRadius),
                Delay = i * Stagger,
            });
        }
        Refresh();
    }

    /// <summary>Drops every icon in flight without reporting arrivals.</summary>
    public void Clear()
    {
        flights.Clear();
        visible.Clear();
    }

    protected internal override void Update()
    {
        if (flights.Count == 0) return;
        var dt = GameHost.Current.Clock.UnscaledDeltaTime;
        var total = MathF.Max(0f, SpreadTime) + MathF.Max(0.0001f, FlightTime);
        foreach (var f in flights.ToArray())
        {
            f.Age += dt;
            if (f.Age < f.Delay + total) continue;
            // Reported while still counted, then gone.
            try { OnParticleFinished?.Invoke(); }
            finally { flights.Remove(f); }
        }
        Refresh();
    }

    protected internal override void OnDisable() => Clear();

    void Refresh()
    {
        visible.Clear();
        var target = Target is { IsAlive: true } t ? t.Rect.Center : TargetPoint;
        foreach (var f in flights)
        {
            var time = MathF.Max(0f, f.Age - f.Delay);
            Vector2 position;
            float progress;
            if (time < SpreadTime)
            {
                var k = Easing.Evaluate(Ease.OutQuad, time / SpreadTime);
                position = Vector2.Lerp(f.Start, f.Scatter, k);
                progress = 0f;
            }
            else
            {
                progress = Math.Clamp((time - SpreadTime) / MathF.Max(0.0001f, FlightTime), 0f, 1f);
                var k = Easing.Evaluate(Ease.InQuad, progress);
                var a = Vector2.Lerp(f.Scatter, f.Control, k);
                var b = Vector2.Lerp(f.Control, target, k);
                position = Vector2.Lerp(a, b, k);
            }
            var appear = Math.Clamp(time / 0.08f, 0f, 1f);
            visible.Add(new UIParticle(position, IconSize * (1f - 0.3f * progress), appear, progress));
        }
    }
}
