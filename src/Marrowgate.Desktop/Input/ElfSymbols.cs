using System.Text;

namespace Marrowgate.Desktop.Input;

/// <summary>
/// Reads the symbol table of a 64-bit ELF shared library, local symbols included: the window library links its
/// window system in without exporting it, so the address of one of its own functions is found from its offset in
/// the file and the library's load position.
/// </summary>
internal static class ElfSymbols
{
    const uint SymbolTable = 2;

    /// <summary>The file offsets (values) of the named symbols found in the library's full symbol table.</summary>
    public static Dictionary<string, ulong> Find(string library, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        var file = File.ReadAllBytes(library);
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2) return found;
        var sections = (long)BitConverter.ToUInt64(file, 0x28);
        int entrySize = BitConverter.ToUInt16(file, 0x3A), count = BitConverter.ToUInt16(file, 0x3C);
        for (var i = 0; i < count; i++)
        {
            var header = (int)(sections + (long)i * entrySize);
            if (BitConverter.ToUInt32(file, header + 4) != SymbolTable) continue;
            var offset = (long)BitConverter.ToUInt64(file, header + 0x18);
            var size = (long)BitConverter.ToUInt64(file, header + 0x20);
            var strings = (int)(sections + BitConverter.ToUInt32(file, header + 0x28) * (long)entrySize);
            var stringsAt = (long)BitConverter.ToUInt64(file, strings + 0x18);
            for (var symbol = offset; symbol + 24 <= offset + size; symbol += 24)
            {
                var name = Name(file, stringsAt + BitConverter.ToUInt32(file, (int)symbol));
                if (names.Contains(name)) found[name] = BitConverter.ToUInt64(file, (int)symbol + 8);
            }
        }
        return found;
    }

    static string Name(byte[] file, long at)
    {
        var end = Array.IndexOf(file, (byte)0, (int)at);
        return end < 0 ? "" : Encoding.ASCII.GetString(file, (int)at, end - (int)at);
    }
}
