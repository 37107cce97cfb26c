using Marrowgate.Engine.Localization;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>The texts of the hub's progression boards (hero powers, missions, challenges, refinery, quests), in the "hubboards" table.</summary>
public static class HubBoardTexts
{
    public const string Table = "hubboards";

    public static LocalizedString Of(string key) => new(Table, key);

    public static string Text(string key) => Of(key).GetLocalizedString();
}
