/*
 * Feeds damaged save files to the game and checks what survives. A row of Damages writes an
 * altered copy of the shared played save into a fresh folder; the main test opens the store on it,
 * checks the entries before any game code runs, then boots, checks the value in use, quits and
 * opens the folder again. The helpers above the rows build the damage, from raw bytes up to one
 * field of a stored record. Two further tests cover repeated damage and a save path that becomes
 * unwritable during play.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.Tests.Hosting;

namespace Marrowgate.Tests.Saves;

/// <summary>
/// The real game booted on damaged copies of a played save, on the file store: it never throws or hangs, keeps
/// every good entry, logs the bad one and sets the file as it was aside under a name of its own.
/// </summary>
[Collection("Game")]
public sealed class DamagedSaveTests(PlayedSave played) : IClassFixture<PlayedSave>
{
    /// <summary>
    /// One kind of damage to the entry <paramref name="Key"/>; a null key damages the whole file, which is then
    /// unreadable and set aside. <paramref name="Lost"/> says whether the store leaves the entry out; when it keeps it,
    /// <paramref name="Holds"/> is what the game made of the bad value, read on its thread.
    /// </summary>
    public sealed record Damage(string Name, Action<PlayedSave, SaveFolder> Make, string Logged, string? Key, bool Lost = true, Func<bool>? Holds = null)
    {
        /// <summary>
        /// Keeps the row's name short in test output and in the timeout message, where a record
        /// would print all its members.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>An entry the store cannot read: it is left out.</summary>
    static Damage Unreadable(string name, string key, JsonNode? value, string logged) => new(name, Set(key, value), logged, key);

    /// <summary>An entry the store reads but the game finds out of range where it uses it.</summary>
    static Damage OutOfRange(string name, string key, JsonNode? value, string logged, Func<bool>? holds = null) =>
        new(name, Set(key, value), logged, key, false, holds);

    /// <summary>
    /// Parses the played entries, lets the caller edit them in place and writes the result as a
    /// whole file. The file stays well formed, so only the edited entry is bad.
    /// </summary>
    static Action<PlayedSave, SaveFolder> Entries(Action<JsonObject> edit) => (save, folder) =>
    {
        var entries = save.Entries();
        edit(entries);
        File.WriteAllText(folder.File, PlayedSave.WithEntries(entries));
    };

    static Action<PlayedSave, SaveFolder> Set(string key, JsonNode? value) => Entries(e => e[key] = value);

    /// <summary>
    /// Works on a copy of the bytes, because the fixture's save is shared by all rows and FlipAt
    /// writes into the array it is given.
    /// </summary>
    static Action<PlayedSave, SaveFolder> Bytes(Func<byte[], byte[]> edit) => (save, folder) => File.WriteAllBytes(folder.File, edit(save.Bytes.ToArray()));

    /// <summary>The stored text of a key with one JSON field of the record in it replaced.</summary>
    static Action<PlayedSave, SaveFolder> Record(string key, string field, int value) => Entries(e =>
    {
        // The stored text is a list of records separated by '|'. Only the first record is changed,
        // which is why the checks look at index 0 of the loaded lists.
        var pieces = e[key]!["s"]!.GetValue<string>().Split('|');
        var record = JsonNode.Parse(pieces[0])!.AsObject();
        // The stored JSON names properties by their backing fields, so the plain property name
        // would add an unused field and damage nothing.
        record[$"<{field}>k__BackingField"] = value;
        pieces[0] = record.ToJsonString();
        e[key] = new JsonObject { ["s"] = string.Join('|', pieces) };
    });

    /// <summary>Flips the bits of the byte <paramref name="offset"/> places after the first <paramref name="then"/> that follows <paramref name="marker"/>.</summary>
    static byte[] FlipAt(byte[] bytes, string marker, string then, int offset)
    {
        var text = Encoding.UTF8.GetString(bytes);
        // A character index serves as a byte index here, which holds only while the text before it
        // is plain ASCII. The search for the second text starts at the marker itself, so it can
        // hit a character within the marker, such as the 'e' of "Gems".
        var at = text.IndexOf(then, text.IndexOf(marker, StringComparison.Ordinal), StringComparison.Ordinal) + offset;
        // Flipping all bits turns an ASCII byte into one above 0x7F, for example 0x65 into 0x9A,
        // which is not valid UTF-8 between ASCII neighbours.
        bytes[at] ^= 0xFF;
        return bytes;
    }

    /// <summary>
    /// Takes a long so that a row can store a number beyond 32 bits.
    /// </summary>
    static JsonObject Int(long v) => new() { ["i"] = v };
    /// <summary>
    /// The store keeps decimal numbers as text, which is also how NaN and Infinity fit into JSON.
    /// </summary>
    static JsonObject Float(string v) => new() { ["f"] = v };
    static JsonObject Text(string v) => new() { ["s"] = v };

    /// <summary>
    /// The key of the gift countdown's end. Its pause and subtraction entries use the same key with
    /// a suffix.
    /// </summary>
    const string GiftEnd = "LastConfirmedDateTime_GiftOpen";

    static IndividualTimer GiftTimer() => GiftManager.Instance!.CurrentTimer!;

    /// <summary>
    /// For damage to the pause or the subtraction: the countdown must run, with a remainder between
    /// zero and its full length. The exact remainder is left open.
    /// </summary>
    static bool GiftTimerIsSane()
    {
        var left = GiftTimer().GetCurrentSpanSeconds();
        return left >= 0 && left <= GiftTimer().TotalTimeInSeconds && !GiftTimer().IsPaused;
    }

    /// <summary>
    /// Rows with a null key lose the whole file. Unreadable rows lose one entry, while OutOfRange
    /// rows keep it in the store and have the game replace the value. The duplicate row puts a Cash
    /// of 1000000 before the real one and expects 1000000, so the first occurrence wins. "1e400" is
    /// too large for a double and is reported as Infinity. The slot count rows expect the 2
    /// presents of the played save; the unknown present replaces one of them, which leaves 1.
    /// </summary>
    public static TheoryData<Damage> Damages() => new()
    {
        new("truncated", Bytes(b => b[..(b.Length / 2)]), "could not be read", null),
        new("a flipped byte in the frame", Bytes(b => FlipAt(b, "\"entries\"", "\"", 0)), "could not be read", null),
        new("a flipped byte in a value", Bytes(b => FlipAt(b, "\"Cash\"", "\"s\": \"", 6)), "'Cash' holds a text that is not valid text", "Cash"),
        new("a flipped byte in a key", Bytes(b => FlipAt(b, "\"Gems\"", "e", 0)), "has a key that is not valid text", "Gems"),
        new("text in UTF-16", (save, folder) => File.WriteAllText(folder.File, Encoding.UTF8.GetString(save.Bytes), Encoding.Unicode), "could not be read", null),
        new("a duplicate key", Bytes(b => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(b).Replace("\"Cash\": {", "\"Cash\": {\"s\": \"1000000\"}, \"Cash\": {"))),
            "'Cash' appears more than once", "Cash", false, () => CurrencyManager.Instance!.Cash.Value == 1_000_000),
        Unreadable("a whole number of the wrong kind", "DoneTutorial", new JsonObject { ["i"] = "1" }, "'DoneTutorial' holds a whole number that is not a 32-bit integer"),
        Unreadable("a decimal number of the wrong kind", TimerManager.PlaytimeKey, new JsonObject { ["f"] = 754 }, "'Playtime' holds a decimal number that is not number text"),
        Unreadable("a text of the wrong kind", "Cash", new JsonObject { ["s"] = 56 }, "'Cash' holds a text that is not valid text"),
        Unreadable("an entry without a value", "Gems", new JsonObject(), "'Gems' holds no value"),
        Unreadable("an entry that is no object", "Gems", 7, "'Gems' is not an entry object"),
        Unreadable("an overflowing counter", "TotalKills", Int(99_999_999_999), "'TotalKills' holds a whole number that is not a 32-bit integer"),
        OutOfRange("NaN play time", TimerManager.PlaytimeKey, Float("NaN"), "'Playtime' (NaN)", PlaytimeStartsAtZero),
        OutOfRange("infinite play time", TimerManager.PlaytimeKey, Float("Infinity"), "'Playtime' (Infinity)", PlaytimeStartsAtZero),
        OutOfRange("negative play time", TimerManager.PlaytimeKey, Float("-600"), "'Playtime' (-600)", PlaytimeStartsAtZero),
        OutOfRange("NaN damage", "DamageDone", Text("NaN"), "'DamageDone' (NaN)", () => GameManager.DamageDone == 0),
        OutOfRange("infinite cash", "Cash", Text("-Infinity"), "'Cash' (-Infinity)", () => CurrencyManager.Instance!.Cash.Value == 0),
        OutOfRange("overflowing cash", "Cash", Text("1e400"), "'Cash' (Infinity)", () => CurrencyManager.Instance!.Cash.Value == 0),
        OutOfRange("a negative counter", "TotalKills", Int(-5), "'TotalKills' (-5)", () => GameManager.TotalKills == 0),
        OutOfRange("a negative level in a world", "Sewers_LevelOnCurrent", Int(-3), "'Sewers_LevelOnCurrent' (-3)",
            () => GameWorldManager.Instance!.ActiveWorld!.GetWorldLevelOn("") == 0),
        OutOfRange("an unknown charm", "Charms", Text("no_such_charm"), "'Charms' (no_such_charm)",
            () => WeaponInventoryManager.Instance!.AllCharmsInInventory.Count == 0),
        OutOfRange("NaN health", PlayerHealthController.HealthOnKey, Text("NaN"), "'HealthOn' (NaN)", HealthIsFull),
        OutOfRange("overflowing health", PlayerHealthController.HealthOnKey, Text("1e300"), "'HealthOn' (1E+300)", HealthIsFull),
        OutOfRange("a negative slot count", GiftManager.GiftSlotsKey, Int(-3), "'GiftSlots' (-3)",
            () => GiftManager.Instance!.NumGifts == GiftManager.DefaultSlots && GiftManager.Instance.NumberOwnedGift() == 2),
        OutOfRange("a huge slot count", GiftManager.GiftSlotsKey, Int(int.MaxValue), "'GiftSlots' (2147483647)",
            () => GiftManager.Instance!.NumGifts == GiftManager.DefaultSlots && GiftManager.Instance.NumberOwnedGift() == 2),
        new("an unknown present", Entries(e => e[GiftManager.GiftsKey] = Text("no_such_present,0|" + e[GiftManager.GiftsKey]!["s"]!.GetValue<string>().Split('|')[1])),
            "'Gifts' (no_such_present,0)", GiftManager.GiftsKey, false, () => GiftManager.Instance!.NumberOwnedGift() == 1),
        new("a negative weapon level", Record(WeaponInventoryManager.WeaponLoadKey, "WeaponLevel", -4), "WeaponLevel' (-4)", WeaponInventoryManager.WeaponLoadKey, false,
            () => WeaponInventoryManager.Instance!.AllWeapons[0].WeaponLevel == 0),
        new("a weapon evolution beyond gold", Record(WeaponInventoryManager.WeaponLoadKey, "EvolutionLevel", 99), "EvolutionLevel' (99)", WeaponInventoryManager.WeaponLoadKey, false,
            () => WeaponInventoryManager.Instance!.AllWeapons[0].EvolutionLevel == WeaponInventoryManager.WeaponSave.MaxEvolutionLevel),
        new("an armour upgrade beyond its table", Record(ArmorInventoryManager.ArmorLoadKey, "UpgradeLevel", 100_000), "UpgradeLevel' (100000)", ArmorInventoryManager.ArmorLoadKey, false,
            () => ArmorInventoryManager.Instance!.AllArmorSaves[0].UpgradeLevel <= ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(RarityScale.Top)),
        OutOfRange("a countdown ending in year 9999", GiftEnd, Text("9999-12-31T23:59:59.9999999Z"), "'LastConfirmedDateTime_GiftOpen' (9999-12-31", () => GiftTimer().HasTimeElapsed),
        OutOfRange("a countdown end that is no date", GiftEnd, Text("the thirty-second of Smarch"), "'LastConfirmedDateTime_GiftOpen' (the thirty-second",
            () => GiftTimer().HasTimeElapsed),
        OutOfRange("a pause since year 1", GiftEnd + "PauseTime", Text("0001-01-01T00:00:00.0000000Z"), "GiftOpenPauseTime' (0001-01-01", GiftTimerIsSane),
        OutOfRange("a maximal subtraction", GiftEnd + "_Subtracted", Text(TimeSpan.MaxValue.ToString("c")), "GiftOpen_Subtracted' (10675199", GiftTimerIsSane),
        OutOfRange("a first launch that is no date", TimerManager.FirstOpenKey, Text("yesterday"), "'FirstOpen' (yesterday)"),
        new("a folder", (_, folder) => Directory.CreateDirectory(Path.Combine(folder.File, "inside")), "it is a folder", null),
        new("a pipe", (_, folder) => MakePipe(folder.File), "it is not a regular file", null),
        new("a link to an endless device", (_, folder) => File.CreateSymbolicLink(folder.File, "/dev/zero"), "it is not a regular file", null),
        new("an unreadable file", MakeUnreadable, "could not be read", null),
        new("a file too large to be a save", (_, folder) =>
        {
            using var file = File.Create(folder.File);
            // Sets the length without writing content: one byte above the limit is enough to be
            // refused.
            file.SetLength(FilePrefsStore.MaxFileBytes + 1L);
        }, "it is larger than", null),
    };

    /// <summary>
    /// Takes one kind of damage through a full run: open, compare the store, boot, play, quit and
    /// open again. The order matters, since booting writes entries of its own and would blur what
    /// the store kept.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSaveCostsOnlyItsBadEntry(Damage damage)
    {
        // Declared first and so disposed last, after both hosts that use the folder.
        using var folder = new SaveFolder();
        damage.Make(played, folder);
        var watch = Stopwatch.StartNew();
        // Only opens the store; the game starts with the call to Boot below.
        using (var game = GameTestHost.OnSaveFile(folder.Path, boot: false, placeSurvivor: true))
        {
            // A snapshot of the keys before the game can add any.
            var kept = game.Prefs.Keys.ToHashSet();
            if (damage.Key is null) Assert.Empty(kept);
            else
            {
                // The damaged key is skipped because its value may rightly differ, as with the
                // duplicate Cash entry.
                foreach (var (key, value) in played.Entries())
                    if (key != damage.Key) Assert.True(Holds(game.Prefs, key, value!), $"The good entry '{key}' was not kept as it was.");
                // A lost entry must be gone from the store, and an out-of-range one must still be
                // there for the game to judge.
                Assert.Equal(!damage.Lost, kept.Contains(damage.Key));
            }

            game.Boot();
            Assert.True(game.StepUntilLevelShown(), "The game did not reach a playable scene.");
            // The check reads live managers, so it goes through the host and has to wait until a
            // level is shown.
            if (damage.Holds is { } holds) Assert.True(game.Get(holds), "The game did not use the neutral value.");
            // Further steps give code that uses the value later a chance to fail before the log is
            // examined.
            game.Step(30);
            Assert.Contains(game.Errors, e => e.Contains(damage.Logged, StringComparison.Ordinal));
            // Exceptions that were caught and logged would not fail the test by themselves, so the
            // log is searched for them.
            Assert.DoesNotContain(game.Errors, e => e.Contains("Exception:", StringComparison.Ordinal));
            // Exactly one copy may be set aside, even when the damage is noticed only during play;
            // the log must also name it, so that it can be found.
            var aside = Assert.Single(folder.Aside);
            Assert.Contains(game.Errors, e => e.Contains(aside, StringComparison.Ordinal));
            // Quitting makes the game write its save, which the second start below depends on.
            game.Host.Quit();
        }
        // The time runs from before the store is opened until the host is disposed, so slow
        // reading, booting and quitting all count.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"Booting on {damage} took {watch.Elapsed}.");

        // The game's next save holds only good entries: the next start finds nothing to report.
        using var again = GameTestHost.OnSaveFile(folder.Path, boot: false);
        Assert.Empty(again.OpeningErrors);
    }

    [Fact]
    public void EveryCopySetAsideKeepsANameOfItsOwn()
    {
        using var folder = new SaveFolder();
        for (var i = 0; i < 3; i++)
        {
            // Writes the broken file anew each round, since the previous start has moved it aside.
            File.WriteAllText(folder.File, "{ broken");
            using var game = GameTestHost.OnSaveFile(folder.Path, boot: false);
        }
        // The starts follow one another quickly, so a name built from a coarse clock alone would
        // repeat and overwrite an earlier copy.
        Assert.Equal(3, folder.Aside.Distinct().Count());
        Assert.All(folder.Aside, a => Assert.Equal("{ broken", File.ReadAllText(a)));
    }

    /// <summary>
    /// Here the store opens well and the path goes bad later, so this covers writing, where the
    /// folder row of Damages covers reading.
    /// </summary>
    [Fact]
    public void AFolderInTheFilesPlaceIsReportedOnceAndTheGameGoesOn()
    {
        using var folder = new SaveFolder();
        using var game = GameTestHost.OnSaveFile(folder.Path, placeSurvivor: true);
        Assert.True(game.StepUntilLevelShown());
        File.Delete(folder.File);
        // The inner folder keeps the outer one from being empty, so it cannot simply be removed or
        // replaced by a file.
        Directory.CreateDirectory(Path.Combine(folder.File, "inside"));

        for (var i = 0; i < 5; i++)
        {
            game.Do(() =>
            {
                // A new value each round gives every save something to write.
                Prefs.SetInt("Kills", i);
                Prefs.Save();
            });
            game.Step(90);
        }
        game.Host.Quit();

        // Five rounds of saving fail, yet only one error may be logged; otherwise a lasting fault
        // would flood the log.
        Assert.Single(game.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        // A failed write must not leave its temporary file behind.
        Assert.False(File.Exists(folder.File + ".tmp"));
        // The last round set 4: values live on in memory although none reached the disk.
        Assert.Equal(4, game.Prefs.GetInt("Kills"));
    }

    /// <summary>Counted from 0 at this start: less than the minute the played save holds.</summary>
    static bool PlaytimeStartsAtZero() => TimerManager.CurrentPlaytime < 60;

    /// <summary>A survivor made now, as a level makes it, carries the stored health.</summary>
    static bool HealthIsFull()
    {
        // Both values are read right after AddComponent, so the stored health has to be applied by
        // then, without a step in between.
        var health = new Engine.Core.GameObject("Survivor").AddComponent<PlayerHealthController>();
        return health.Health == health.MaxHealth;
    }

    /// <summary>Whether the store holds <paramref name="key"/> with the value of the stored entry.</summary>
    public static bool Holds(IPrefsStore store, string key, JsonNode entry) =>
        entry["i"] is { } i ? store.GetInt(key, int.MinValue) == i.GetValue<int>()
        : entry["f"] is { } f ? store.GetFloat(key, float.NaN).ToString("R", System.Globalization.CultureInfo.InvariantCulture) == f.GetValue<string>()
        : store.GetString(key, "\0") == entry["s"]!.GetValue<string>();

    /// <summary>
    /// Opening a pipe that nobody writes to blocks the reader, so the store must recognise the file
    /// type before it reads. The pipe is made by the system's mkfifo command, which must be on the
    /// path.
    /// </summary>
    static void MakePipe(string path)
    {
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        // If mkfifo failed there would be no file at all, and the row would test an ordinary first
        // start.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    /// <summary>
    /// A file whose reading fails. A file without read permission still reads for root, so there the save is a
    /// link to a file that refuses to be read at its start.
    /// </summary>
    static void MakeUnreadable(PlayedSave save, SaveFolder folder)
    {
        if (Environment.UserName == "root" || OperatingSystem.IsWindows()) File.CreateSymbolicLink(folder.File, "/proc/self/mem");
        else
        {
            File.WriteAllBytes(folder.File, save.Bytes);
            // The permissions go last, since the bytes could not be written afterwards. Renaming
            // the file still works, because on Unix that depends on the rights of the folder.
            File.SetUnixFileMode(folder.File, UnixFileMode.None);
        }
    }
}
