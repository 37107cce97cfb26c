/*
 * Checks the order in which the save folder is chosen: the given folder first, then an absolute
 * XDG_DATA_HOME, then HOME, and null when none of them helps. The environment comes in as a lookup
 * function, so the process's own variables play no part.
 */
namespace Marrowgate.Desktop.Tests;

public class SaveFolderTests
{
    public static TheoryData<string?, string?, string?, string?> Cases => new()
    {
        // data-dir, XDG_DATA_HOME, HOME, expected
        { null, "/data", "/home/ann", "/data/marrowgate" },
        { null, null, "/home/ann", "/home/ann/.local/share/marrowgate" },
        { null, "", "/home/ann", "/home/ann/.local/share/marrowgate" },
        // A relative XDG_DATA_HOME is ignored rather than resolved against the working directory.
        { null, "relative/data", "/home/ann", "/home/ann/.local/share/marrowgate" },
        { "/srv/saves", "/data", "/home/ann", "/srv/saves" },
        { null, null, null, null },
        { null, null, "", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void PicksTheFolder(string? dataDir, string? xdg, string? home, string? expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // The "marrowgate" folder is added below XDG_DATA_HOME or the share folder under HOME, but
        // a folder given by hand is used as it is.
        Assert.Equal(expected, SaveFolder.Resolve(dataDir, name => env.GetValueOrDefault(name)));
    }

    [Fact]
    public void ARelativeDataDirBecomesAbsolute()
    {
        // The lookup finds nothing, so the result can only come from the argument and the working
        // directory.
        var folder = SaveFolder.Resolve("saves", _ => null);
        Assert.Equal(Path.Combine(Directory.GetCurrentDirectory(), "saves"), folder);
    }
}
