namespace Marrowgate.Engine.Animation;

/// <summary>If and IfNot read bools and triggers; Greater, Less, Equals and NotEqual compare numbers to the threshold.</summary>
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
