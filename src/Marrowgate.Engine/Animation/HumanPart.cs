namespace Marrowgate.Engine.Animation;

/// <summary>The moving parts of the humanoid rig; a pose turns each about its joint and may shift the body.</summary>
public enum HumanPart
{
    Body,
    Head,
    LeftUpperArm,
    LeftForearm,
    RightUpperArm,
    RightForearm,
    LeftThigh,
    LeftShin,
    RightThigh,
    RightShin,
}
