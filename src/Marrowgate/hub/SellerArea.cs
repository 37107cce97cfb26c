namespace Marrowgate.SewerGameplay;

/// <summary>The trader who buys loot: pending quest first, else the seller's screen.</summary>
public sealed class SellerArea : QuestgiverController { }
