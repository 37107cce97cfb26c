/*
 * Kinds of graph input; AnimatorParameter keeps every kind's default as float.
 */
namespace Marrowgate.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
