namespace Marrowgate.Engine.Animation;

/// <summary>
/// A moment of a clip that calls <see cref="FunctionName"/> on the animated object's components, seconds into the clip.
/// The method may take no argument, a string, a float, an int or the event itself.
/// </summary>
public sealed record AnimationEvent(float Time, string FunctionName, string StringParameter = "", float FloatParameter = 0f, int IntParameter = 0);
