using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Marrowgate.Tests.Hosting;
using Xunit.Abstractions;

namespace Marrowgate.Tests.Saves;

/// <summary>
/// Boots the real game on a thousand damaged variants of a played save and counts crashes (an exception out of
/// the game or logged by it), hangs (a boot that does not finish) and lost entries (a good entry the store did not
/// keep, an unreadable file not kept aside as it was, or a damaged value replaced while the file as it was is not
/// kept aside). Not part of the ordinary run; started with
/// <c>MARROWGATE_FUZZ=1000 dotnet test tests/Marrowgate.Tests --filter "FullyQualifiedName~SaveFuzzTests" --logger "console;verbosity=detailed"</c>.
/// </summary>
[Collection("Game")]
public sealed class SaveFuzzTests(PlayedSave played, ITestOutputHelper output) : IClassFixture<PlayedSave>
{
    const int DefaultVariants = 1000;
    static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    [FuzzFact]
    public void NoVariantOfAPlayedSaveCrashesHangsOrLosesAGoodEntry()
    {
        var variants = int.TryParse(Environment.GetEnvironmentVariable(FuzzFactAttribute.Variable), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : DefaultVariants;
        var crashes = new List<string>();
        var hangs = new List<string>();
        var losses = new List<string>();
        var watch = Stopwatch.StartNew();
        for (var seed = 0; seed < variants; seed++)
        {
            var variant = SaveVariant.Make(played, seed);
            string? crash = null;
            var lost = new List<string>();
            var run = new Thread(() => crash = Run(variant, lost), 16 * 1024 * 1024);
            run.Start();
            if (!run.Join(HangLimit))
            {
                hangs.Add(variant.Description);
                // The game is stuck on that thread with its state half made; nothing after it can be trusted.
                break;
            }
            if (crash is not null) crashes.Add($"{variant}: {crash}");
            losses.AddRange(lost.Select(l => $"{variant}: {l}"));
        }

        output.WriteLine($"{variants} variants in {watch.Elapsed.TotalSeconds:0} s: {crashes.Count} crashes, {hangs.Count} hangs, {losses.Count} lost entries.");
        foreach (var line in crashes.Concat(hangs).Concat(losses).Take(50)) output.WriteLine(line);
        Assert.Empty(crashes);
        Assert.Empty(hangs);
        Assert.Empty(losses);
    }

    /// <summary>Boots, plays a little and quits on the variant; the crash it met, if any. Lost entries go to <paramref name="lost"/>.</summary>
    string? Run(SaveVariant variant, List<string> lost)
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.File, variant.Bytes);
        try
        {
            using var game = GameTestHost.OnSaveFile(folder.Path, boot: false, placeSurvivor: true);
            lost.AddRange(Lost(variant, game, folder));
            game.Boot();
            if (!game.StepUntilLevelShown()) return "no playable scene was reached";
            game.Step(60);
            // A value the game found damaged and replaced stays recoverable in the copy kept aside.
            if (game.Errors.Any(e => e.StartsWith("The saved value of", StringComparison.Ordinal)) && !HasCopyOf(folder, variant.Bytes))
                lost.Add("a damaged value was replaced but the file as it was is not kept aside");
            game.Host.Quit();
            if (game.Errors.FirstOrDefault(e => e.Contains("Exception:", StringComparison.Ordinal)) is { } logged) return logged;
        }
        catch (Exception e)
        {
            // The exception and where it was thrown; the whole trace of a hundred crashes would drown the report.
            return string.Join(" ", e.ToString().Split('\n').Take(3).Select(l => l.Trim()));
        }
        using var again = GameTestHost.OnSaveFile(folder.Path, boot: false);
        return again.OpeningErrors.FirstOrDefault() is { } error ? "the game's own next save was damaged: " + error : null;
    }

    /// <summary>
    /// The good entries the store did not keep. An entry is good when the variant left it as it was: for an entry edit,
    /// every entry it did not touch; for a byte edit that still parses, every entry whose text is unchanged. A file that
    /// no longer parses must be kept aside as it was.
    /// </summary>
    IEnumerable<string> Lost(SaveVariant variant, GameTestHost game, SaveFolder folder)
    {
        var original = played.Entries();
        Dictionary<string, string>? intact = null;
        if (variant.Touched is null)
        {
            intact = IntactEntries(variant.Bytes);
            if (intact is null)
            {
                if (!HasCopyOf(folder, variant.Bytes))
                    yield return "the unreadable file was not kept aside as it was";
                yield break;
            }
        }
        foreach (var (key, value) in original)
        {
            var good = variant.Touched is { } touched ? !touched.Contains(key) : intact!.GetValueOrDefault(key) == value!.ToJsonString();
            if (good && !DamagedSaveTests.Holds(game.Prefs, key, value!)) yield return $"'{key}' was not kept";
        }
    }

    static bool HasCopyOf(SaveFolder folder, byte[] bytes) =>
        folder.Aside.Any(a => File.Exists(a) && File.ReadAllBytes(a).AsSpan().SequenceEqual(bytes));

    /// <summary>The first text of every entry of a file that still parses, or null when it does not.</summary>
    static Dictionary<string, string>? IntactEntries(byte[] bytes)
    {
        try
        {
            var span = bytes.AsSpan();
            if (span.StartsWith("\uFEFF"u8)) span = span[3..];
            using var document = JsonDocument.Parse(span.ToArray());
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object) return null;
            var result = new Dictionary<string, string>();
            foreach (var entry in entries.EnumerateObject())
            {
                try { result.TryAdd(entry.Name, System.Text.Json.Nodes.JsonNode.Parse(entry.Value.GetRawText())!.ToJsonString()); }
                catch (InvalidOperationException) { }
                catch (JsonException) { }
            }
            return result;
        }
        catch (JsonException) { return null; }
    }
}
