/*
 * Looks up symbol values by parsing the ELF file's bytes directly. Find loads the whole file,
 * checks its header, and walks the section headers for symbol tables. For each one it follows the
 * link to the matching string table, resolves every entry's name there and keeps the values of the
 * requested names. No state is kept between calls, and a failed check returns whatever has been
 * collected so far.
 */
using System.Buffers.Binary;
using System.Text;

namespace LaneSiege.Engine.Raylib;

/// <summary>Reads the values of named symbols from a 64-bit little-endian ELF file's full symbol table,
/// including local ones the dynamic table does not export.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The dynamic symbol table has a different section type, so it is skipped.
    /// </summary>
    private const int SymbolTableType = 2;

    /// <summary>The symbols' values (offsets from the library's load address) by name; names not found are left out.
    /// An unreadable or non-ELF file gives an empty result.</summary>
    public static Dictionary<string, ulong> Find(string path, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return found;
        }
        catch (UnauthorizedAccessException)
        {
            return found;
        }

        // "\x7fELF", 64-bit, little-endian.
        if (file.Length < 64 || file[0] != 0x7f || file[1] != 'E' || file[2] != 'L' || file[3] != 'F' || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        var span = file.AsSpan();
        var sectionOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        // The whole header table must lie inside the file, because the loop slices 64 bytes per
        // section from it. With an offset of 1000 and 30 headers of 64 bytes, the file needs at
        // least 2920 bytes.
        if (sectionOffset <= 0 || sectionSize < 64 || sectionOffset + ((long)sectionSize * sectionCount) > file.Length)
        {
            return found;
        }

        for (var s = 0; s < sectionCount; s++)
        {
            var header = span.Slice((int)(sectionOffset + (s * sectionSize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTableType)
            {
                continue;
            }

            var offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            var size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            // For a symbol table, this field is the index of the section that holds its names.
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var entrySize = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            // A 64-bit symbol entry takes 24 bytes, the amount read per entry below.
            if (link >= sectionCount || entrySize < 24 || offset + size > file.Length)
            {
                return found;
            }

            var strings = span.Slice((int)(sectionOffset + (link * sectionSize)), 64);
            var stringsOffset = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            var stringsSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsOffset + stringsSize > file.Length)
            {
                return found;
            }

            var table = span.Slice((int)stringsOffset, (int)stringsSize);
            // Advances by the file's own entry size and ignores a partial entry at the end: 80
            // bytes of 24-byte entries give three.
            for (var e = offset; e + entrySize <= offset + size; e += entrySize)
            {
                var entry = span.Slice((int)e, 24);
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry);
                // Name offset 0 marks a symbol without a name.
                if (nameAt <= 0 || nameAt >= table.Length)
                {
                    continue;
                }

                var rest = table[nameAt..];
                // Names end at a zero byte; without one, the name runs to the end of the table.
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (names.Contains(name))
                {
                    // The value sits 8 bytes into the entry. If a name occurs more than once, the
                    // last one read wins.
                    found[name] = BinaryPrimitives.ReadUInt64LittleEndian(entry[8..]);
                }
            }
        }

        return found;
    }
}
