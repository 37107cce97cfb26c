/*
 * Pins down the text form of RecordJson by writing small private records and reading them back:
 * properties go under backing-field keys, public fields under their own names, and a list is a run
 * of records joined by '|'.
 */
using Marrowgate.Engine.Json;

namespace Marrowgate.Engine.Tests.Json;

public class RecordJsonTests
{
    /// <summary>
    /// The event stands between two properties, so the exact text expected below also shows that
    /// its delegate is left out.
    /// </summary>
    sealed class SaveRecord
    {
        public string WeaponID { get; set; } = "";
        public int Level { get; set; }
        public event Action? Changed;
        public double Amount { get; set; }
        public void Touch() => Changed?.Invoke();
    }

    sealed class Loadout
    {
        public List<int> weaponInstanceIDs = new();
        public int bonus = -1;
    }

    [Fact]
    public void PropertiesUseBackingFieldKeysInDeclarationOrder()
    {
        var text = RecordJson.Serialize(new SaveRecord { WeaponID = "Pistol_Common", Level = 3, Amount = 0.5 });
        Assert.Equal("{\"<WeaponID>k__BackingField\":\"Pistol_Common\",\"<Level>k__BackingField\":3,\"<Amount>k__BackingField\":0.5}", text);

        var back = RecordJson.TryDeserialize<SaveRecord>(text)!;
        Assert.Equal(("Pistol_Common", 3, 0.5), (back.WeaponID, back.Level, back.Amount));
    }

    [Fact]
    public void FieldsUseTheirOwnNames()
    {
        Assert.Equal("{\"weaponInstanceIDs\":[0,-1],\"bonus\":-1}",
            RecordJson.Serialize(new Loadout { weaponInstanceIDs = { 0, -1 } }));
    }

    [Fact]
    public void ListsSkipPiecesThatAreNotRecords()
    {
        var a = RecordJson.Serialize(new SaveRecord { WeaponID = "A" });
        var b = RecordJson.Serialize(new SaveRecord { WeaponID = "B" });
        // The text splits at '|' into four pieces: record A, a record cut off inside its key,
        // plain garbage and record B. Two of them parse, and their order is kept.
        var list = RecordJson.DeserializeList<SaveRecord>($"{a}|{{\"<WeaponID>k__Back|garbage|{b}");
        Assert.Equal(new[] { "A", "B" }, list.Select(r => r.WeaponID));
    }
}
