namespace Marrowgate.UI;

/// <summary>
/// The names of the interface's own pictures in the host's sprite library. Item and currency pictures are named
/// by their definitions (<c>DisplaySprite</c>, <c>SpritePlain</c>); these are the rest.
/// </summary>
public static class SpriteNames
{
    public const string TabWeapons = "ui_tab_weapons";
    public const string TabArmor = "ui_tab_armor";
    public const string TabPowers = "ui_tab_powers";
    public const string TabMissions = "ui_tab_missions";
    public const string TabChallenges = "ui_tab_challenges";
    public const string TabPresents = "ui_tab_presents";
    public const string TabWheel = "ui_tab_wheel";
    public const string TabSkins = "ui_tab_skins";
    public const string TabSeller = "ui_tab_seller";
    public const string TabWorlds = "ui_tab_worlds";
    public const string Lock = "ui_lock";
    public const string Hand = "ui_hand";
    /// <summary>The hand turned half round: its fingertip at the lower right, for a hand lying above what it points at.</summary>
    public const string HandDown = "ui_hand_down";
    public const string Settings = "ui_settings";
    public const string Close = "ui_close";
    public const string Ad = "ui_ad";
    public const string Star = "ui_star";
    public const string ArrowLeft = "ui_arrow_left";
    public const string ArrowRight = "ui_arrow_right";
    public const string ArrowUp = "ui_arrow_up";
    public const string ArrowDown = "ui_arrow_down";
    public const string BadgeDot = "ui_badge_dot";
    public const string DotPast = "dot_past";
    public const string DotCurrent = "dot_current";
    public const string DotFuture = "dot_future";
    public const string StarSilver = "icon_star_silver";
    public const string StarGold = "icon_star_gold";
    public const string Weak = "icon_weak";
    public const string New = "icon_new";
    public const string Merge = "ui_merge";
    public const string WatchAd = "button_watch_ad";

    static readonly string[] RarityFrames = Enumerable.Range(0, GeneralGameplay.RarityScale.Count).Select(r => "frame_rarity_" + r).ToArray();

    /// <summary>The tile frame of a rarity (Common 0 to Eternal 7); a rarity off the scale takes the nearest end.</summary>
    public static string RarityFrame(int rarity) => RarityFrames[Math.Clamp(rarity, 0, RarityFrames.Length - 1)];

    public static IReadOnlyList<string> AllRarityFrames => RarityFrames;
}
