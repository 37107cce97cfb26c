using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;

namespace Marrowgate.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters by name or hash, layers of states with
/// transitions, a blended <see cref="Pose"/> for a rig, and clip events sent to the object's components.
/// Unknown parameters and states are logged once and ignored.
/// </summary>
public sealed class Animator : Component
{
    // Playback state; a copy made from a template builds its own in Awake.
    /// <summary>The graph's parameters (names, kinds, where each one's value lies), shared by every animator of the graph.</summary>
    ParameterLayout layout = ParameterLayout.Empty;
    /// <summary>This animator's parameter values, one per entry of <see cref="layout"/>, side by side.</summary>
    float[] values = [];
    List<LayerPlayback> layers = new();
    Dictionary<string, int> firedEvents = new();
    Pose pose = new();
    /// <summary>The poses mixed on the way to <see cref="pose"/>: the host's one set, which every animator mixes in, one at a time.</summary>
    PoseScratch? scratch;
    AnimatorController? controller;
    float speed = 1f;
    /// <summary>The layers moved on since the pose was last mixed; it is mixed when read (a rig out of sight never reads it).</summary>
    bool poseStale;

    /// <summary>The graph played; setting it starts every layer over at its default state with default parameters.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebind();
        }
    }

    /// <summary>Multiplies the playback rate of every layer; never negative.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
    }

    public int LayerCount => layers.Count;

    /// <summary>The mix of every layer after the last update; the rest pose while nothing with poses plays.</summary>
    public Pose Pose
    {
        get
        {
            Settle();
            return pose;
        }
    }

    /// <summary>Mixes the pose of the last update now, before anything changes what it would have been.</summary>
    void Settle()
    {
        if (!poseStale) return;
        poseStale = false;
        EvaluatePose();
    }

    /// <summary>Raised for every clip event this animator fires, after the components received it.</summary>
    public event Action<AnimationEvent>? EventFired;

    /// <summary>A stable id for a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var hash = (int)2166136261;
            foreach (var ch in name) hash = (hash ^ ch) * 16777619;
            return hash;
        }
    }

    /// <summary>Parameters back to their defaults and every layer to the start of its default state.</summary>
    public void Rebind()
    {
        layers.Clear();
        layout = ParameterLayout.Empty;
        values = [];
        if (controller is null) return;
        layout = ParameterLayout.Of(controller);
        values = layout.Defaults();
        foreach (var layer in controller.Layers)
        {
            var playback = new LayerPlayback(layer);
            var first = layer.DefaultState is null ? null : layer.Find(StringToHash(layer.DefaultState));
            if (first is not null) playback.Enter(first, 0f);
            layers.Add(playback);
            // The counts of the states' events exist from the start: a crowd's first swings add no entries then.
            foreach (var state in layer.States)
                if (state.Clip is { } clip)
                    foreach (var e in clip.Events) firedEvents.TryAdd(e.FunctionName, 0);
        }
        EvaluatePose();
    }

    // ---- parameters ----

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int hash, float value) => Set(hash, null, AnimatorParameterType.Float, value);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int hash, int value) => Set(hash, null, AnimatorParameterType.Int, value);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int hash, bool value) => Set(hash, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int hash) => Set(hash, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int hash) => Set(hash, null, AnimatorParameterType.Trigger, 0f);

    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorParameterType.Float);
    public float GetFloat(int hash) => Get(hash, null, AnimatorParameterType.Float);
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorParameterType.Int);
    public int GetInteger(int hash) => (int)Get(hash, null, AnimatorParameterType.Int);
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;
    public bool GetBool(int hash) => Get(hash, null, AnimatorParameterType.Bool) != 0f;
    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name), name, AnimatorParameterType.Trigger) != 0f;

    public bool HasParameter(string name) => layout.IndexOf(StringToHash(name)) >= 0;

    void Set(int hash, string? name, AnimatorParameterType type, float value)
    {
        var at = Lookup(hash, name, type);
        if (at < 0) return;
        var now = type == AnimatorParameterType.Int ? MathF.Round(value) : value;
        // A value set again as it was (a speed written every frame) changes no pose, so the pose may stay unmixed.
        if (values[at].Equals(now)) return;
        Settle();
        values[at] = now;
    }

    float Get(int hash, string? name, AnimatorParameterType type) => Lookup(hash, name, type) is var at and >= 0 ? values[at] : 0f;

    /// <summary>Where the value of the parameter of <paramref name="hash"/> lies, if it exists and is of <paramref name="type"/>; -1 otherwise, logged once.</summary>
    int Lookup(int hash, string? name, AnimatorParameterType type)
    {
        var at = layout.IndexOf(hash);
        if (at < 0)
        {
            var label = name ?? $"#{hash}";
            Log.WarningOnce($"animator-parameter:{controller?.Name}:{label}", $"Animator parameter '{label}' does not exist on '{Name}'.");
            return -1;
        }
        if (layout.Types[at] == type) return at;
        Log.WarningOnce($"animator-parameter-type:{controller?.Name}:{layout.Names[at]}:{type}", $"Animator parameter '{layout.Names[at]}' is not a {type} on '{Name}'.");
        return -1;
    }

    float ParameterValue(int hash, string name, ref int slot) => Find(hash, ref slot) is var at and >= 0 ? values[at] : Missing(name);

    /// <summary>
    /// Where a parameter's value lies, by hash through the slot its asker remembers (checked against the hash, so a
    /// graph element shared by graphs of other layouts still finds the right one), instead of a search every frame;
    /// -1 when the graph has no such parameter.
    /// </summary>
    int Find(int hash, ref int slot)
    {
        var at = slot;
        if ((uint)at < (uint)layout.Hashes.Length && layout.Hashes[at] == hash) return at;
        return slot = layout.IndexOf(hash);
    }

    float Missing(string name)
    {
        Log.WarningOnce($"animator-parameter:{controller?.Name}:{name}", $"Animator parameter '{name}' does not exist on '{Name}'.");
        return 0f;
    }

    // ---- layers and states ----

    public float GetLayerWeight(int layer) => layer >= 0 && layer < layers.Count ? layers[layer].Weight : 0f;

    /// <summary>How strongly a layer above the first overrides the ones below (the first always counts fully).</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        Settle();
        if (layer >= 0 && layer < layers.Count) layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public int GetLayerIndex(string layerName) => layers.FindIndex(l => l.Layer.Name == layerName);

    /// <summary>
    /// Switches a layer (or, with -1, the first layer that has the state) to a state at once, at a normalised time
    /// (0 its start); a fade in progress is dropped.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateHash, int layer = -1, float normalizedTime = 0f) => Play(stateHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? name)
    {
        Settle();
        for (var i = 0; i < layers.Count; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var state = layers[i].Layer.Find(hash);
            if (state is null) continue;
            layers[i].Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
            return;
        }
        var label = name ?? $"#{hash}";
        Log.WarningOnce($"animator-state:{controller?.Name}:{label}:{layer}", $"Animator state '{label}' could not be found on layer {layer} of '{Name}'.");
    }

    /// <summary>The layer's state (the source while fading); <see cref="AnimatorStateInfo.None"/> for a missing layer.</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < layers.Count && layers[layer].Current is { } s ? Info(s, layers[layer].Time) : AnimatorStateInfo.None;

    /// <summary>The state a layer is fading into; <see cref="AnimatorStateInfo.None"/> when it is not fading.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        layer >= 0 && layer < layers.Count && layers[layer].Next is { } s ? Info(s, layers[layer].NextTime) : AnimatorStateInfo.None;

    public bool IsInTransition(int layer) => layer >= 0 && layer < layers.Count && layers[layer].InTransition;

    AnimatorStateInfo Info(AnimatorState state, float time) =>
        new(state.Name, state.Hash, time, Length(state), IsLooping(state), state.Speed);

    // ---- awaiting ----

    /// <summary>
    /// Completes in the frame after this animator fires the named event; cancelled if the animator or its object
    /// is destroyed first, so an awaiting step ends instead of hanging.
    /// </summary>
    public Task WaitForEvent(string functionName)
    {
        var seen = firedEvents.GetValueOrDefault(functionName);
        return Wait.Until(() => firedEvents.GetValueOrDefault(functionName) > seen, this);
    }

    /// <summary>
    /// Completes once the layer's current state is <paramref name="stateName"/> at or past the normalised time;
    /// cancelled if the animator or its object is destroyed first.
    /// </summary>
    public Task WaitForState(string stateName, int layer = 0, float normalizedTime = 0f) =>
        Wait.Until(() =>
        {
            var info = GetCurrentAnimatorStateInfo(layer);
            return info.IsName(stateName) && info.NormalizedTime >= normalizedTime;
        }, this);

    // ---- the frame ----

    protected internal override void Awake()
    {
        layers = new();
        firedEvents = new();
        pose = new();
        scratch = null;
        Rebind();
    }

    protected internal override void OnEnable() => GameHost.Current.GetSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable() => GameHost.CurrentOrNull?.FindSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>Moves every layer on by <paramref name="deltaTime"/> seconds (scaled by <see cref="Speed"/>).</summary>
    internal void Advance(float deltaTime)
    {
        if (controller is null) return;
        var dt = deltaTime * speed;
        for (var i = 0; i < layers.Count && IsAlive; i++) AdvanceLayer(layers[i], dt);
        poseStale = true;
    }

    void AdvanceLayer(LayerPlayback layer, float dt)
    {
        if (layer.Current is not { } current) return;
        var (prev, now) = Move(current, ref layer.Time, ref layer.JustEntered, dt);
        if (layer.Next is { } next)
        {
            Move(next, ref layer.NextTime, ref layer.NextJustEntered, dt);
            layer.FadeElapsed += dt;
            if (layer.FadeElapsed >= layer.FadeDuration - 1e-6f) layer.FinishFade();
            return;
        }
        if (layer.Current != current) return;
        TryTransition(layer, current, prev, now);
    }

    /// <summary>Advances a state's normalised time and fires the events passed on the way.</summary>
    (float Prev, float Now) Move(AnimatorState state, ref float time, ref bool justEntered, float dt)
    {
        // A blend's weights decide both its length and the clip whose events fire: worked out once for both.
        var blend = state.Clip is null && state.Blend is { ChildList.Count: > 0 } b ? b : null;
        Span<float> w = blend is null ? default : stackalloc float[blend.ChildList.Count];
        if (blend is not null) BlendWeights(blend, w);
        var length = Length(state, w);
        var prev = time;
        time += dt * state.Speed / length;
        var from = justEntered ? prev - 1e-6f : prev;
        justEntered = false;
        FireEvents(EventClip(state, w), from, time);
        return (prev, time);
    }

    void FireEvents(AnimationClip? clip, float from, float to)
    {
        if (clip is null || clip.EventArray.Length == 0 || to <= from) return;
        var events = clip.EventArray;
        if (!clip.Loop)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var e = events[i];
                var at = e.Time / clip.Length;
                if (at > from && at <= to) Fire(e);
            }
            return;
        }
        var firstPass = (int)MathF.Floor(MathF.Max(from, 0f));
        var lastPass = Math.Min((int)MathF.Floor(to), firstPass + 64);
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < events.Length; i++)
            {
                var e = events[i];
                var at = pass + e.Time / clip.Length;
                if (at > from && at <= to) Fire(e);
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        if (!IsAlive) return;
        var received = AnimationEventDispatch.Send(GameObject, e);
        firedEvents[e.FunctionName] = firedEvents.GetValueOrDefault(e.FunctionName) + 1;
        if (EventFired is { } handlers)
        {
            received = true;
            try { handlers(e); }
            catch (Exception ex) { Log.Error($"Animation event '{e.FunctionName}' on '{Name}' failed: {ex}"); }
        }
        // Each animator reports an unheard event once, so the report's texts are not made again on every pass.
        if (!received && (unheardEvents ??= new HashSet<string>()).Add(e.FunctionName))
            Log.WarningOnce($"animation-event:{controller?.Name}:{e.FunctionName}", $"Animation event '{e.FunctionName}' on '{Name}' has no receiver.");
    }

    HashSet<string>? unheardEvents;

    void TryTransition(LayerPlayback layer, AnimatorState current, float prev, float now)
    {
        var any = layer.Layer.AnyStateList;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.Destination == current.Name && !t.CanTransitionToSelf) continue;
            if (Take(layer, t, current, prev, now)) return;
        }
        var transitions = current.TransitionList;
        for (var i = 0; i < transitions.Count; i++)
            if (Take(layer, transitions[i], current, prev, now)) return;
    }

    bool Take(LayerPlayback layer, AnimatorTransition t, AnimatorState source, float prev, float now)
    {
        if (!t.HasExitTime && t.ConditionArray.Length == 0) return false;
        if (t.HasExitTime && !ExitTimeReached(t.ExitTime, IsLooping(source), prev, now)) return false;
        var conditions = t.ConditionArray;
        var conditionSlots = t.ParameterSlots;
        for (var i = 0; i < conditions.Length; i++)
            if (!Holds(conditions[i], ref conditionSlots[i])) return false;
        var destination = layer.Layer.Find(StringToHash(t.Destination));
        if (destination is null)
        {
            Log.WarningOnce($"animator-state:{controller?.Name}:{t.Destination}", $"Animator state '{t.Destination}' could not be found on '{Name}'.");
            return false;
        }
        for (var i = 0; i < conditions.Length; i++)
            if (Find(conditions[i].ParameterHash, ref conditionSlots[i]) is var at and >= 0 && layout.Types[at] == AnimatorParameterType.Trigger) values[at] = 0f;
        if (t.Duration <= 0f) layer.Enter(destination, t.Offset);
        else layer.BeginFade(destination, t.Offset, t.Duration);
        return true;
    }

    /// <summary>
    /// A looping source below an exit time of 1 offers it once per pass, when the pass crosses that point;
    /// otherwise the exit holds from the moment the normalised time reached it.
    /// </summary>
    static bool ExitTimeReached(float exit, bool loop, float prev, float now)
    {
        if (!loop || exit >= 1f) return now >= exit;
        var pass = MathF.Floor(now);
        var at = pass + exit;
        if (at > now) at -= 1f;
        return at >= 0f && at > prev - 1e-6f && at <= now;
    }

    bool Holds(AnimatorCondition c, ref int slot)
    {
        var v = ParameterValue(c.ParameterHash, c.Parameter, ref slot);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0f,
            AnimatorConditionMode.IfNot => v == 0f,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => MathF.Abs(v - c.Threshold) < 1e-4f,
            AnimatorConditionMode.NotEqual => MathF.Abs(v - c.Threshold) >= 1e-4f,
            _ => false,
        };
    }

    // ---- clips, blends and poses ----

    float Length(AnimatorState state)
    {
        if (state.Clip is not null || state.Blend is not { ChildList.Count: > 0 } blend) return Length(state, default);
        Span<float> w = stackalloc float[blend.ChildList.Count];
        BlendWeights(blend, w);
        return Length(state, w);
    }

    /// <summary>A state's length in seconds, a blend's from its weights <paramref name="w"/>.</summary>
    static float Length(AnimatorState state, ReadOnlySpan<float> w)
    {
        if (state.Clip is { } clip) return clip.Length;
        if (state.Blend is not { ChildList.Count: > 0 } blend) return 1f;
        var length = 0f;
        for (var i = 0; i < w.Length; i++) length += w[i] * blend.ChildList[i].Clip.Length;
        return MathF.Max(length, 1e-4f);
    }

    static bool IsLooping(AnimatorState state) => state.Clip?.Loop ?? state.Blend?.AnyLooping ?? false;

    /// <summary>The clip whose events a state fires: its own, or the heaviest of its blend by its weights <paramref name="w"/>.</summary>
    static AnimationClip? EventClip(AnimatorState state, ReadOnlySpan<float> w)
    {
        if (state.Clip is not null) return state.Clip;
        if (state.Blend is not { ChildList.Count: > 0 } blend) return null;
        var best = 0;
        for (var i = 1; i < w.Length; i++) if (w[i] > w[best]) best = i;
        return blend.ChildList[best].Clip;
    }

    void BlendWeights(BlendTree blend, Span<float> weights)
    {
        var x = ParameterValue(blend.HashX, blend.ParameterX, ref blend.SlotX);
        var y = blend.ParameterY is null ? 0f : ParameterValue(blend.HashY, blend.ParameterY, ref blend.SlotY);
        blend.Weights(new System.Numerics.Vector2(x, y), weights);
    }

    void EvaluatePose()
    {
        poseStale = false;
        scratch ??= GameHost.CurrentOrNull?.FindSystem<AnimationSystem>()?.Scratch ?? new PoseScratch();
        var scratchLayer = scratch.Layer;
        // The mix starts from the rest pose, unless a fully shown first layer replaces it anyway: that layer is sampled
        // straight into the pose, and moved aside only when it shows in part.
        var started = false;
        for (var i = 0; i < layers.Count; i++)
        {
            var layer = layers[i];
            var share = SampleLayer(layer, i == 0 ? pose : scratchLayer);
            if (share <= 0f) continue;
            if (i == 0)
            {
                started = true;
                if (share >= 1f) continue;
                pose.CopyTo(scratchLayer);
                pose.SetIdentity();
            }
            else if (!started) pose.SetIdentity();
            pose.Override(scratchLayer, i == 0 ? share : layer.Weight * share, layer.Layer.Mask);
            started = true;
        }
        if (!started) pose.SetIdentity();
    }

    /// <summary>
    /// Samples a layer into <paramref name="into"/> and returns how much of it shows: a fade between a posed and an
    /// unposed state (an empty upper-body state) fades the posed one in or out instead of snapping.
    /// </summary>
    float SampleLayer(LayerPlayback layer, Pose into)
    {
        if (layer.Current is null) return 0f;
        // Without a fade the state is sampled straight into the layer's pose (a state without poses leaves it untouched).
        if (layer.Next is not { } next) return Sample(layer.Current, layer.Time, into) ? 1f : 0f;
        var (scratchA, scratchB) = (scratch!.A, scratch.B);
        var hasCurrent = Sample(layer.Current, layer.Time, scratchA);
        var hasNext = Sample(next, layer.NextTime, scratchB);
        var progress = layer.FadeProgress;
        if (hasCurrent && hasNext) { Pose.Blend(scratchA, scratchB, progress, into); return 1f; }
        if (hasCurrent) { scratchA.CopyTo(into); return 1f - progress; }
        if (hasNext) { scratchB.CopyTo(into); return progress; }
        return 0f;
    }

    bool Sample(AnimatorState state, float normalizedTime, Pose into)
    {
        if (state.Clip is { } clip)
        {
            if (clip.Pose is null) return false;
            SampleClip(clip, normalizedTime, into);
            return true;
        }
        if (state.Blend is not { ChildList.Count: > 0, HasPoses: true } blend) return false;
        Span<float> w = stackalloc float[blend.ChildList.Count];
        BlendWeights(blend, w);
        // The first clip of the mix is sampled straight into it (a crowd at a clip's own speed mixes just that one).
        var mixed = false;
        for (var i = 0; i < w.Length; i++)
        {
            if (w[i] <= 0f || blend.ChildList[i].Clip.Pose is null) continue;
            if (!mixed)
            {
                SampleClip(blend.ChildList[i].Clip, normalizedTime, into);
                into.StartMix(w[i]);
                mixed = true;
                continue;
            }
            SampleClip(blend.ChildList[i].Clip, normalizedTime, scratch!.Child);
            into.Accumulate(scratch.Child, w[i]);
        }
        if (!mixed) into.Clear();
        into.Normalize();
        return true;
    }

    static void SampleClip(AnimationClip clip, float normalizedTime, Pose into)
    {
        var t = clip.Loop ? normalizedTime - MathF.Floor(normalizedTime) : Math.Clamp(normalizedTime, 0f, 1f);
        clip.Pose!.Sample(t * clip.Length, clip.Length, clip.Loop, into);
    }
}
