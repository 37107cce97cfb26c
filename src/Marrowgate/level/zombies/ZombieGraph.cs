/*
 * Create builds a new controller on each call: parameters first, then the three layers, with clips
 * supplied by ZombieClips. Looping actions end when their bool clears, while one-shot clips run to
 * their end and fall back to a resting state. The order in which layers are added sets their
 * index.
 */
using Marrowgate.Engine.Animation;

namespace Marrowgate.Zombies;

/// <summary>
/// The zombie's animator graph. Base layer: "Idle", "Move" (idle, shamble and lurch by "MovementSpeed" 0, 1 and 4,
/// while "Chasing"), "FromGround" (on its trigger), "Exit Shelter" (played), "Channeled Attack" and "Alternative
/// Action 1" (the rush and the daze after it, while their bools hold). Layer 1, arms and head: the swing on "Attack"
/// or "AttackStationary". Layer 2, chest and head: the flinch on "Hit", so a flinch never cuts a swing short.
/// </summary>
public static class ZombieGraph
{
    /// <summary>
    /// Several of these strings name both a parameter and the state it leads to, so one constant
    /// keeps the two in step. ExitShelter names only a state.
    /// </summary>
    public const string Chasing = "Chasing";
    public const string MovementSpeed = "MovementSpeed";
    public const string Hit = "Hit";
    public const string Attack = "Attack";
    public const string AttackStationary = "AttackStationary";
    public const string FromGround = "FromGround";
    public const string ExitShelter = "Exit Shelter";
    public const string ChanneledAttack = "Channeled Attack";
    public const string AlternativeAction = "Alternative Action 1";

    /// <summary>A graph whose moving swing is a claw (melee) or a hurl (ranged).</summary>
    public static AnimatorController Create(bool ranged)
    {
        var graph = new AnimatorController(ranged ? "Zombie Ranged" : "Zombie")
            .AddParameter(Chasing, AnimatorParameterType.Bool)
            .AddParameter(MovementSpeed, AnimatorParameterType.Float)
            .AddParameter(Hit, AnimatorParameterType.Trigger)
            .AddParameter(Attack, AnimatorParameterType.Trigger)
            .AddParameter(AttackStationary, AnimatorParameterType.Trigger)
            .AddParameter(FromGround, AnimatorParameterType.Trigger)
            .AddParameter(ChanneledAttack, AnimatorParameterType.Bool)
            .AddParameter(AlternativeAction, AnimatorParameterType.Bool);

        var body = graph.AddLayer(new AnimatorLayer("Base"));
        body.AddState(new AnimatorState("Idle", ZombieClips.Idle()))
            .AddTransition(new AnimatorTransition("Move", AnimatorCondition.If(Chasing)) { Duration = 0.25f });
        // A speed of 2.5 lies halfway between the shamble at 1 and the lurch at 4.
        body.AddState(new AnimatorState("Move", new BlendTree(MovementSpeed)
                .Add(ZombieClips.Idle(), 0f).Add(ZombieClips.Shamble(), 1f).Add(ZombieClips.Lurch(), 4f)))
            .AddTransition(new AnimatorTransition("Idle", AnimatorCondition.IfNot(Chasing)) { Duration = 0.3f });
        // ExitTime 1 waits for the whole clip, so the rise's end event at 1.55 of 1.6 seconds is
        // reached before the state is left.
        body.AddState(new AnimatorState(FromGround, ZombieClips.Rise()))
            .AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        // No transition leads here, so the state has to be played by name.
        body.AddState(new AnimatorState(ExitShelter, ZombieClips.StepOut()))
            .AddTransition(new AnimatorTransition("Idle") { HasExitTime = true, ExitTime = 1f, Duration = 0.2f });
        // The charge clip loops and has no natural end; only clearing the bool returns the body to
        // Idle, and from there to Move if Chasing still holds.
        body.AddState(new AnimatorState(ChanneledAttack, ZombieClips.Charge()))
            .AddTransition(new AnimatorTransition("Idle", AnimatorCondition.IfNot(ChanneledAttack)) { Duration = 0.1f });
        body.AddState(new AnimatorState(AlternativeAction, ZombieClips.Daze()))
            .AddTransition(new AnimatorTransition("Idle", AnimatorCondition.IfNot(AlternativeAction)) { Duration = 0.3f });
        // No blend, because the rise starts with the body 1.25 below its normal height and a blend
        // would show a standing zombie sliding into the ground.
        body.AddAnyStateTransition(new AnimatorTransition(FromGround, AnimatorCondition.If(FromGround)) { Duration = 0f });
        body.AddAnyStateTransition(new AnimatorTransition(ChanneledAttack, AnimatorCondition.If(ChanneledAttack)) { Duration = 0.1f });
        body.AddAnyStateTransition(new AnimatorTransition(AlternativeAction, AnimatorCondition.If(AlternativeAction)) { Duration = 0.15f });

        // Body and legs are left out, so the base layer keeps walking them during a swing, and the
        // lean and leg keys in the swing clips do not show.
        var arms = graph.AddLayer(new AnimatorLayer("Arms")
        {
            Mask = new HashSet<HumanPart> { HumanPart.Head, HumanPart.LeftUpperArm, HumanPart.LeftForearm, HumanPart.RightUpperArm, HumanPart.RightForearm },
        });
        // A clip without keys gives the layer somewhere to rest between swings.
        arms.AddState(new AnimatorState("Empty", new AnimationClip("Empty", 1f, loop: true)));
        // Either clip sits under the same state and trigger, so code that starts an attack need
        // not know which kind of zombie it drives.
        var swing = ranged ? ZombieClips.Hurl() : ZombieClips.Swipe();
        arms.AddState(new AnimatorState(Attack, swing))
            .AddTransition(new AnimatorTransition("Empty") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        arms.AddState(new AnimatorState(AttackStationary, ZombieClips.Slam()))
            .AddTransition(new AnimatorTransition("Empty") { HasExitTime = true, ExitTime = 1f, Duration = 0.15f });
        // The claw's end event comes at 0.88 of 0.9 seconds, so the next trigger can arrive while
        // this state still plays; the self transition lets it restart the swing.
        arms.AddAnyStateTransition(new AnimatorTransition(Attack, AnimatorCondition.If(Attack)) { Duration = 0.08f, CanTransitionToSelf = true });
        arms.AddAnyStateTransition(new AnimatorTransition(AttackStationary, AnimatorCondition.If(AttackStationary)) { Duration = 0.08f, CanTransitionToSelf = true });

        // Head is also in the arms mask, so the order of these two layers matters for it.
        var flinch = graph.AddLayer(new AnimatorLayer("Flinch")
        {
            Mask = new HashSet<HumanPart> { HumanPart.Body, HumanPart.Head },
        });
        flinch.AddState(new AnimatorState("Empty", new AnimationClip("Empty", 1f, loop: true)));
        flinch.AddState(new AnimatorState(Hit, ZombieClips.Flinch()))
            .AddTransition(new AnimatorTransition("Empty") { HasExitTime = true, ExitTime = 1f, Duration = 0.05f });
        // A second hit within the 0.3 second flinch restarts the jolt. The blend stays shorter
        // than the 0.07 seconds the clip takes to reach its peak, so the jolt is not smoothed
        // away.
        flinch.AddAnyStateTransition(new AnimatorTransition(Hit, AnimatorCondition.If(Hit)) { Duration = 0.03f, CanTransitionToSelf = true });
        return graph;
    }
}
