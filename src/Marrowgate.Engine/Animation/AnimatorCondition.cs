/*
 * Describes one test on a named animator parameter; an AnimatorTransition is taken only when all
 * of its conditions hold.
 */
namespace Marrowgate.Engine.Animation;

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    /// <summary>
    /// Computed once, in the constructor, by the same function as AnimatorParameter.Hash, so equal
    /// names give equal hashes.
    /// </summary>
    internal int ParameterHash { get; } = Animator.StringToHash(Parameter);

    /// <summary>
    /// Threshold stays 0 here, since this mode compares no number.
    /// </summary>
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float value) => new(parameter, AnimatorConditionMode.Greater, value);
    public static AnimatorCondition Less(string parameter, float value) => new(parameter, AnimatorConditionMode.Less, value);
    public static AnimatorCondition EqualTo(string parameter, float value) => new(parameter, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition NotEqualTo(string parameter, float value) => new(parameter, AnimatorConditionMode.NotEqual, value);
}
