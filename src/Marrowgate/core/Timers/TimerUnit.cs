namespace Marrowgate.Managers;

/// <summary>The four units of a countdown's display text.</summary>
public enum TimerUnit { Second, Minute, Hour, Day }
