using System.Globalization;
using System.Numerics;
using Marrowgate.Engine.Animation;
using Marrowgate.Engine.Audio;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Managers;
using Marrowgate.SewerGameplay;

namespace Marrowgate.GeneralGameplay;

/// <summary>
/// A prize wheel of eight slots: it turns slowly while idle, draws the winning slot by weight (a free spin favours
/// the plain prizes), turns onto a point inside that slot's arc, ticks the pin on the way, hands the prize over
/// through the slot and, where the wheel is stored, records the won slot. The concrete wheel says what an empty
/// wheel does.
/// </summary>
public abstract class SpinWheelBase : Component
{
    public const float baseRotation = 0.05f;
    public const float TickInterval = 0.05f;
    public const string NothingToSpinTo = "Tried to spin when there was nothing to spin to!";

    /// <summary>A currency prize as stored: the currency's save name and the amount.</summary>
    public sealed record CurrencyNumber(string Currency, double Number)
    {
        public CurrencyNumber() : this("", 0) { }
        [System.Text.Json.Serialization.JsonPropertyName("<Currency>k__BackingField")] public string Currency { get; init; } = Currency;
        [System.Text.Json.Serialization.JsonPropertyName("<Number>k__BackingField")] public double Number { get; init; } = Number;
    }

    public event Action<bool>? OnSpinningStatusChanged;

    public Animator? anim;
    public Animator? deactivationAnimator;
    public WorldGroundPlayerTrigger? groundTrigger;
    /// <summary>(start, end) of each slot's arc as fractions of a full turn.</summary>
    public Vector2[] rangeIndexNormalized = EvenArcs(8);
    public SewerSpinWheelItemSpawn[] allSpawns = [];
    public AnimationCurve spinCurve = new(new Keyframe(0f, 0f, 0f, 2.6f), new Keyframe(1f, 1f, 0f, 0f));
    public AnimationCurve spinProbabilityRangeCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public float additionalFullRotationsForRewardSpin = 2f;
    public float rewardSpinSpeed = 0.25f;
    public EventReference prizeTick = new(SynthBank.WheelTick);
    /// <summary>The wheel's close-up view, switched on while its screen shows.</summary>
    public GameObject? cam;
    public ScriptableCurrency[] allTickets = [];
    public int spinWheelNumber = 8;
    public bool doSetPlayerPrefsForItemsTaken;
    public string playerPrefsForItemsTaken = "";
    /// <summary>The turning disc, set to the wheel position each frame where no animator plays it.</summary>
    public Transform? wheelDisc;

    public static readonly int RotationString = Animator.StringToHash("Movement");
    public static readonly int PinMovement = Animator.StringToHash("PinMovement");

    float currentEvaluation;
    float lastAudioTimer = float.NegativeInfinity;
    float pinMovement;
    bool spinning;
    CancellationTokenSource? cancellationToken;
    readonly List<object> allBlockers = new();
    int lastSlotUnderPin = -1;

    public float CurrentEvaluation
    {
        get => currentEvaluation;
        set => currentEvaluation = Mod1(value);
    }

    public bool Spinning
    {
        get => spinning;
        set
        {
            spinning = value;
            OnSpinningStatusChanged?.Invoke(value);
        }
    }

    /// <summary>Between the start and the end of a spin, hand-over included; the idle turning rests meanwhile.</summary>
    public bool IsSpinRunning => cancellationToken is not null;

    public IReadOnlyList<object> Blockers => allBlockers;

    public abstract void OnWheelEmpty();

    /// <summary>Eight arcs of equal size, slot 0 from 0.</summary>
    public static Vector2[] EvenArcs(int count)
    {
        var arcs = new Vector2[count];
        for (var i = 0; i < count; i++) arcs[i] = new Vector2(i / (float)count, (i + 1) / (float)count);
        return arcs;
    }

    static float Mod1(float value)
    {
        var m = value % 1f;
        if (m < 0f) m += 1f;
        return m >= 1f ? 0f : m;
    }

    protected override void LateUpdate()
    {
        if (cancellationToken is null) CurrentEvaluation = currentEvaluation + Time.DeltaTime * baseRotation;
        anim?.SetFloat(RotationString, currentEvaluation);
        if (wheelDisc is not null) wheelDisc.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -currentEvaluation * MathF.Tau);
        var under = SlotAt(currentEvaluation);
        // The pin is knocked each time a slot's edge passes it.
        SetPinMove(under != lastSlotUnderPin && lastSlotUnderPin >= 0 ? 1f : 0f);
        lastSlotUnderPin = under;
    }

    int SlotAt(float position)
    {
        for (var i = 0; i < rangeIndexNormalized.Length; i++)
            if (position >= rangeIndexNormalized[i].X && position < rangeIndexNormalized[i].Y) return i;
        return -1;
    }

    protected override void OnDestroy()
    {
        cancellationToken?.Cancel();
        cancellationToken?.Dispose();
        cancellationToken = null;
    }

    /// <summary>
    /// The slots a spin may stop at, one entry per unit of weight: every filled slot once, and on a free spin a
    /// Common prize twice more and an Uncommon prize once more.
    /// </summary>
    public static List<int> Candidates(IReadOnlyList<SewerSpinWheelItemSpawn> slots, bool isFree)
    {
        var list = new List<int>();
        for (var i = 0; i < slots.Count; i++)
        {
            if (!slots[i].HasItem) continue;
            list.Add(i);
            if (!isFree) continue;
            if (slots[i].SpawnRarity == ItemRarity.Common) { list.Add(i); list.Add(i); }
            else if (slots[i].SpawnRarity == ItemRarity.Uncommon) list.Add(i);
        }
        return list;
    }

    /// <summary>The whole spin: draw, turn, record, hand over; ends when the prize is paid.</summary>
    public virtual async Task SpinToPrize(bool isFree)
    {
        cancellationToken?.Cancel();
        cancellationToken?.Dispose();
        var cancellation = cancellationToken = new CancellationTokenSource();
        var candidates = Candidates(allSpawns, isFree);
        if (candidates.Count == 0)
        {
            Log.Error(NothingToSpinTo);
            cancellation.Dispose();
            cancellationToken = null;
            return;
        }
        var slot = candidates[GameRandom.Source.Next(candidates.Count)];
        Spinning = true;
        await SpinToLocation(slot, cancellation.Token);
        if (cancellation.IsCancellationRequested || !IsAlive) return;
        Spinning = false;
        if (doSetPlayerPrefsForItemsTaken)
            Prefs.SetString(playerPrefsForItemsTaken, AppendTaken(Prefs.GetString(playerPrefsForItemsTaken, ""), slot));
        allSpawns[slot].Drop();
        allSpawns[slot].Clear();
        cancellation.Dispose();
        if (ReferenceEquals(cancellationToken, cancellation)) cancellationToken = null;
        CheckItems();
    }

    /// <summary>The taken-slot record with a won slot added; parts that are not numbers are dropped.</summary>
    public static string AppendTaken(string record, int slot)
    {
        var parts = TakenSlots(record).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToList();
        parts.Add(slot.ToString(CultureInfo.InvariantCulture));
        return string.Join("|", parts);
    }

    /// <summary>The slot numbers of a taken-slot record, skipping parts that are not numbers.</summary>
    public static List<int> TakenSlots(string record)
    {
        var slots = new List<int>();
        foreach (var part in record.Split('|'))
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) slots.Add(i);
        return slots;
    }

    public Task SpinToLocation(int index, CancellationToken cancellation)
    {
        var (start, end) = (rangeIndexNormalized[index].X, rangeIndexNormalized[index].Y);
        var stop = start + StopFraction(spinProbabilityRangeCurve, GameRandom.NextSingle) * (end - start);
        return SpinTo(SpinAmount(additionalFullRotationsForRewardSpin, stop, currentEvaluation), cancellation);
    }

    /// <summary>Whole turns plus the way from where the wheel stands to the stop.</summary>
    public static float SpinAmount(float extraTurns, float stop, float from) => extraTurns + stop - from;

    /// <summary>
    /// Where inside the arc (0..1) the wheel stops: draws are accepted where the preference curve reaches a
    /// threshold that falls from 0.95 by 0.05 per miss. When all nineteen miss, the last draw stands, so the stop
    /// still lies inside the arc.
    /// </summary>
    public static float StopFraction(AnimationCurve preference, Func<float> draw)
    {
        var t = 0f;
        for (var step = 0; step < 19; step++)
        {
            var h = 0.95f - step * 0.05f;
            t = draw();
            if (preference.Evaluate(t) >= h - 1e-5f) return t;
        }
        return t;
    }

    public async Task SpinTo(float evaluation, CancellationToken cancellation)
    {
        var p = 0f;
        var q = currentEvaluation;
        do
        {
            if (cancellation.IsCancellationRequested) return;
            p += Math.Clamp(rewardSpinSpeed * Time.DeltaTime, 0f, 1f);
            CurrentEvaluation = q + spinCurve.Evaluate(p) * evaluation;
            await Wait.NextFrame(this);
        }
        while (p < 1f && IsAlive);
    }

    public void CheckItems()
    {
        foreach (var spawn in allSpawns)
            if (spawn.HasItem) return;
        OnWheelEmpty();
    }

    public void AddBlocker(object owner)
    {
        if (allBlockers.Count == 0)
        {
            if (groundTrigger is not null) groundTrigger.CanBeActivated = false;
            deactivationAnimator?.SetBool("Active", false);
        }
        if (!allBlockers.Contains(owner)) allBlockers.Add(owner);
    }

    public void RemoveBlocker(object owner)
    {
        allBlockers.Remove(owner);
        if (allBlockers.Count > 0) return;
        if (groundTrigger is not null) groundTrigger.CanBeActivated = true;
        deactivationAnimator?.SetBool("Active", true);
    }

    public void SetActivationStatus(bool status) => cam?.SetActive(status);

    public void SetPinMove(float move)
    {
        var current = anim?.GetFloat(PinMovement) ?? pinMovement;
        if (move != 0f && current == 0f && cancellationToken is not null && Time.GameTime - lastAudioTimer > TickInterval)
        {
            AudioManager.Instance?.PlayOneShot(prizeTick, Transform.Position);
            lastAudioTimer = Time.GameTime;
        }
        pinMovement = move;
        anim?.SetFloat(PinMovement, move);
    }
}
