/*
 * Reads the options, builds the atlas in memory and then writes it, so bad options stop the run
 * before any loading. Exit code 2 means bad options, 1 an AtlasException and 0 success. The
 * default paths are relative to the working directory.
 */
using Marrowgate.SpriteAtlas;

// Makes the game's sprite atlas from the mapping and an unpacked icon package; see the README for the steps.
string? icons = null;
var mapping = Path.Combine("tools", "SpriteAtlas", "mapping.json");
var output = Path.Combine("src", "Marrowgate.Desktop", "assets", "sprites");
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument; its case then fails the guard and falls to the
    // default, which reports it as incomplete.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--icons" when value is not null: icons = value; i++; break;
        case "--mapping" when value is not null: mapping = value; i++; break;
        case "--out" when value is not null: output = value; i++; break;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}'.");
            Console.Error.WriteLine("Usage: SpriteAtlas --icons PACKAGE_FOLDER [--mapping FILE] [--out FOLDER]");
            return 2;
    }
}
if (icons is null)
{
    Console.Error.WriteLine("Usage: SpriteAtlas --icons PACKAGE_FOLDER [--mapping FILE] [--out FOLDER]");
    return 2;
}
try
{
    var atlas = AtlasGenerator.Generate(AtlasMapping.Load(mapping), IconSet.Load(icons));
    atlas.Write(output);
    Console.WriteLine($"Wrote {Path.Combine(output, AtlasOutput.ImageFile)} ({atlas.Png.Length} bytes) and its index.");
    return 0;
}
catch (AtlasException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
