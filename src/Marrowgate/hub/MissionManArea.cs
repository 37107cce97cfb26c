namespace Marrowgate.SewerGameplay;

/// <summary>The scout of the missions: pending quest first, else the missions board.</summary>
public sealed class MissionManArea : QuestgiverController { }
