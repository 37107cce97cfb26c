namespace Marrowgate.SewerGameplay;

/// <summary>The hero powers' trainer: pending quest first, else the hero-powers screen.</summary>
public sealed class HeroPowerManArea : QuestgiverController { }
