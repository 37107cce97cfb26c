using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Rendering;

namespace Marrowgate.Player;

/// <summary>
/// Puffs left along a thrown object's path, so its arc reads at a glance: a fixed ring of child shapes placed at the
/// last points passed. Released at the end of the flight, it fades and goes.
/// </summary>
public sealed class ArcTrail : Component
{
    const float Interval = 0.04f;
    const float FadeTime = 0.4f;

    public List<ShapeRenderer> puffs = new();
    public Color color = new(0.9f, 0.85f, 0.7f, 0.5f);

    Vector3[] points = [];
    int next;
    int count;
    float sinceLast;
    float fade = -1f;

    protected override void Awake() => points = new Vector3[puffs.Count];

    /// <summary>Stops laying puffs; they fade out and the trail destroys itself.</summary>
    public void Release()
    {
        if (fade < 0f) fade = FadeTime;
    }

    protected override void LateUpdate()
    {
        if (points.Length == 0) return;
        if (fade >= 0f)
        {
            fade -= Time.DeltaTime;
            if (fade <= 0f)
            {
                GameObject.Destroy();
                return;
            }
        }
        else
        {
            sinceLast += Time.DeltaTime;
            if (sinceLast >= Interval || count == 0)
            {
                sinceLast = 0f;
                points[next] = Transform.Position;
                next = (next + 1) % points.Length;
                count = Math.Min(count + 1, points.Length);
            }
        }
        var alpha = fade >= 0f ? fade / FadeTime : 1f;
        for (var i = 0; i < puffs.Count; i++)
        {
            var puff = puffs[i];
            if (i >= count)
            {
                puff.Color = Color.Clear;
                continue;
            }
            // The newest point is the largest and brightest.
            var age = (next - 1 - i + points.Length) % points.Length;
            var k = 1f - i / (float)puffs.Count;
            puff.Transform.Position = points[age];
            puff.Size = new Vector3(0.08f + 0.12f * k);
            puff.Color = color with { A = color.A * k * alpha };
        }
    }
}
