using System.Numerics;
using Marrowgate.Engine.Core;

namespace FOW;

/// <summary>Raised when the first revealer sees a hider (true) and when the last one stops seeing it (false).</summary>
public delegate void OnChangeActive(bool isActive);

/// <summary>
/// Tracks which revealers see its object. It starts hidden at every registration, turns seen with the first
/// observer and hidden when the last one leaves; disabled, it leaves its object revealed.
/// </summary>
public sealed class FogOfWarHider : Component
{
    /// <summary>Points a revealer tests; unset or empty means the hider's own position.</summary>
    public GameObject[]? SamplePoints;
    /// <summary>Once seen, stay revealed.</summary>
    public bool PermanentlyReveal;
    public float MaxDistBetweenSamplePoints { get; private set; }
    public int NumObservers { get; private set; }
    public readonly List<FogOfWarRevealer> Observers = new();
    Transform? CachedTransform;
    bool isGone;

    public event OnChangeActive? OnActiveChanged;

    public Vector3 Position => (CachedTransform ?? Transform).Position;

    static FogState State => FogState.Current;

    protected override void OnEnable()
    {
        CalculateSamplePointData();
        RegisterHider();
    }

    protected override void OnDisable()
    {
        // A hider going away with its object reveals nothing.
        if (!isGone && IsAlive) SetActive(true);
        DeregisterHider();
    }

    protected override void OnDestroy()
    {
        isGone = true;
        DeregisterHider();
    }

    public void SetActive(bool isActive) => OnActiveChanged?.Invoke(isActive);

    public void CalculateSamplePointData()
    {
        SamplePoints ??= [];
        if (SamplePoints.Length == 0) SamplePoints = [GameObject];
        var max = 0f;
        for (var i = 0; i < SamplePoints.Length; i++)
            for (var j = i + 1; j < SamplePoints.Length; j++)
                if (SamplePoints[i].IsLive() && SamplePoints[j].IsLive())
                    max = MathF.Max(max, Vector3.Distance(SamplePoints[i].Transform.Position, SamplePoints[j].Transform.Position));
        MaxDistBetweenSamplePoints = max;
    }

    public void RegisterHider()
    {
        CachedTransform = Transform;
        var state = State;
        if (state.HidersList.Contains(this)) return;
        state.HidersList.Add(this);
        state.NumHiders++;
        SetActive(false);
    }

    public void DeregisterHider()
    {
        var state = State;
        if (!state.HidersList.Remove(this)) return;
        state.NumHiders--;
        foreach (var observer in Observers) observer.HidersSeen.Remove(this);
        NumObservers = 0;
        Observers.Clear();
    }

    public void AddObserver(FogOfWarRevealer Observer)
    {
        if (PermanentlyReveal)
        {
            Enabled = false;
            return;
        }
        Observers.Add(Observer);
        if (NumObservers == 0) SetActive(true);
        NumObservers++;
    }

    public void RemoveObserver(FogOfWarRevealer Observer)
    {
        if (!Observers.Remove(Observer)) return;
        NumObservers--;
        if (NumObservers == 0) SetActive(false);
    }
}
