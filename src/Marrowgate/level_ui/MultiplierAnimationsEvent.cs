using System.Numerics;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.UI;

namespace Marrowgate.UI;

/// <summary>
/// The win screen's multiplier wheel: a needle swings to and fro over five segments until the player stops it,
/// and the segment it stopped on sets the multiplier.
/// </summary>
public sealed class MultiplierAnimationsEvent : Component
{
    public static readonly float[] SegmentMultipliers = [1.5f, 2f, 3f, 2f, 1.5f];

    /// <summary>Seconds the needle takes from one end of the wheel to the other.</summary>
    public const float SweepSeconds = 0.9f;

    public WinGameCanvas? winGameCanvas;
    public RectTransform? needle;
    public readonly Dictionary<int, float> indexMultiplierDictionary = new();
    public int indexValue;
    /// <summary>The needle's speed factor: 1 while it swings, 0 once stopped.</summary>
    public float MovementMultiplier = 1f;
    /// <summary>The segment the stop settled on, once the reward is taken.</summary>
    public int IndexGot { get; private set; } = -1;
    /// <summary>Where the needle is across the wheel, 0 (left end) to 1 (right end).</summary>
    public float NeedlePosition { get; private set; }

    float phase;

    public MultiplierAnimationsEvent()
    {
        for (var i = 0; i < SegmentMultipliers.Length; i++) indexMultiplierDictionary[i] = SegmentMultipliers[i];
    }

    protected override void Update()
    {
        if (MovementMultiplier <= 0f) return;
        phase = (phase + Time.UnscaledDeltaTime * MovementMultiplier / SweepSeconds) % 2f;
        NeedlePosition = phase <= 1f ? phase : 2f - phase;
        SetMultiplier(Math.Min((int)(NeedlePosition * SegmentMultipliers.Length), SegmentMultipliers.Length - 1));
        if (needle is not null && needle.Transform.Parent?.GameObject.GetComponent<RectTransform>() is { } wheel)
            needle.AnchoredPosition = new Vector2((NeedlePosition - 0.5f) * wheel.SizeDelta.X, needle.AnchoredPosition.Y);
    }

    /// <summary>The needle passes over a segment.</summary>
    public void SetMultiplier(int value) => indexValue = value;

    /// <summary>The player stops the needle: the segment under it decides the multiplier.</summary>
    public void Stop()
    {
        MovementMultiplier = 0f;
        winGameCanvas?.SetMultiplier(indexMultiplierDictionary[indexValue]);
    }

    /// <summary>Marks the taken segment.</summary>
    public void DoAnimation()
    {
        MovementMultiplier = 0f;
        IndexGot = indexValue;
    }
}
