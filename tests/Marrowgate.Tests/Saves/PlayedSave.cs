using System.Globalization;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Saves;

/// <summary>
/// A real player's save: the one the headless game wrote after the road from the hub through a level and back
/// (played-prefs.json), then played on in the hub: two presents won, the second opening on its countdown, some
/// play time and a carried health. Made once per test class, by the game itself on the file store.
/// </summary>
public sealed class PlayedSave
{
    public PlayedSave()
    {
        using var folder = new SaveFolder();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Saves", "played-prefs.json"), folder.File);
        using (var game = GameTestHost.OnSaveFile(folder.Path, boot: false))
        {
            // A player with presents from levels has had the first present already.
            game.Do(() => Prefs.SetInt(GiftManager.TutorialGiftKey, 1));
            game.Boot();
            if (!game.StepUntilLevelShown()) throw new InvalidOperationException("The played save did not boot into the hub.");
            game.Do(() =>
            {
                var gifts = GiftManager.Instance!;
                gifts.TryAddGift(gifts.AllGifts[0]);
                gifts.TryAddGift(gifts.AllGifts[2]);
                gifts.TryStartNewGift(gifts.AllGifts[2], 1);
                Prefs.SetFloat(TimerManager.PlaytimeKey, 754f);
                Prefs.SetString(global::Marrowgate.Player.PlayerHealthController.HealthOnKey, 63.5.ToString(CultureInfo.InvariantCulture));
            });
            game.Step(10);
            game.Host.Quit();
        }
        Bytes = File.ReadAllBytes(folder.File);
    }

    public byte[] Bytes { get; }

    /// <summary>A fresh copy of the save's entries, to damage.</summary>
    public JsonObject Entries() => JsonNode.Parse(Bytes)!["entries"]!.DeepClone().AsObject();

    /// <summary>The save's text with its entries replaced.</summary>
    public static string WithEntries(JsonObject entries) => new JsonObject { ["version"] = 1, ["entries"] = entries }.ToJsonString();
}
