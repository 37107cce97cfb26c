namespace Marrowgate.Engine.Tweens;

/// <summary>How a looping tween starts its next pass: from the beginning, or backwards from where it ended.</summary>
public enum LoopType { Restart, Yoyo }
