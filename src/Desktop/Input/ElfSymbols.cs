/*
 * Finds functions by name in a library's file image: it walks the ELF section headers to each
 * symbol table, then compares every function symbol's name with the wanted ones. Results keep the
 * order of the names, and a file of another format gives all zeros. MouseButtonEvents adds each
 * offset to the library's load address and calls the sum as a function pointer.
 */
using System.Buffers.Binary;
using System.Text;

namespace Desktop.Input;

/// <summary>Reads function addresses from the symbol table of a 64-bit little-endian ELF shared library.</summary>
internal static class ElfSymbols
{
    /// <summary>
    /// The section type of the full symbol table, which also lists local functions; the dynamic
    /// table has type 11 and is passed over.
    /// </summary>
    private const uint SymbolTable = 2;
    private const byte FunctionType = 2;

    /// <summary>The offsets of the named functions from the library's load address, 0 for each one not found.</summary>
    public static ulong[] Functions(ReadOnlySpan<byte> file, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (var n = 0; n < names.Length; n++)
        {
            wanted[n] = Encoding.ASCII.GetBytes(names[n]);
        }

        // Byte 4 is the class (2 for 64-bit) and byte 5 the byte order (1 for little-endian); 64
        // bytes is the whole file header, so the reads below stay inside it.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return found;
        }

        var sectionsAt = (long)U64(file, 0x28);
        var sectionSize = U16(file, 0x3A);
        var sectionCount = U16(file, 0x3C);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = sectionsAt + (i * sectionSize);
            if (header + 0x40 > file.Length || U32(file, (int)header + 4) != SymbolTable)
            {
                continue;
            }

            var table = (long)U64(file, (int)header + 0x18);
            var tableSize = (long)U64(file, (int)header + 0x20);
            // The link field is the index of the section holding this table's names: index 30 with
            // 64-byte headers lies 1920 bytes past the first header.
            var stringsHeader = sectionsAt + (U32(file, (int)header + 0x28) * sectionSize);
            var entrySize = (long)U64(file, (int)header + 0x38);
            if (entrySize < 24 || stringsHeader + 0x40 > file.Length || table + tableSize > file.Length)
            {
                continue;
            }

            var strings = (long)U64(file, (int)stringsHeader + 0x18);
            for (var entry = table; entry + entrySize <= table + tableSize; entry += entrySize)
            {
                // The low four bits are the type and the high four the binding, so 0x02 (local)
                // and 0x12 (global) both pass.
                if ((file[(int)entry + 4] & 0xF) != FunctionType)
                {
                    continue;
                }

                var nameAt = strings + U32(file, (int)entry);
                if (nameAt >= file.Length)
                {
                    continue;
                }

                var name = file[(int)nameAt..];
                var end = name.IndexOf((byte)0);
                if (end < 0)
                {
                    continue;
                }

                for (var n = 0; n < names.Length; n++)
                {
                    // The first non-zero address wins; an undefined symbol's value of 0 leaves the
                    // slot open for a later entry.
                    if (found[n] == 0 && name[..end].SequenceEqual(wanted[n]))
                    {
                        found[n] = U64(file, (int)entry + 8);
                    }
                }
            }
        }

        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
