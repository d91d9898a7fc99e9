using System.Runtime.InteropServices;
using System.Text;

namespace Skitter.Platform.Hosts;

/// <summary>
/// Finds functions of a loaded Linux shared library by the names in its symbol table, including
/// ones it does not export: the first name must be an exported one, which fixes where the library
/// was loaded. Reads the ELF file's section headers and its symbol table only.
/// </summary>
internal static class NativeSymbols
{
    public static bool TryFind(string libraryFileName, string exported, string name1, string name2, out IntPtr[] addresses)
    {
        addresses = null;
        string path = LoadedPath(libraryFileName);
        if (path == null) return false;
        var names = new[] { exported, name1, name2 };
        var values = ReadSymbolValues(path, names);
        // Zero marks a name that was not found; one missing name fails the whole lookup.
        if (values == null || Array.IndexOf(values, 0UL) >= 0) return false;
        // Loading a path that is already mapped only adds a reference, which the finally block
        // gives back.
        IntPtr handle = NativeLibrary.Load(path);
        try
        {
            if (!NativeLibrary.TryGetExport(handle, exported, out IntPtr known)) return false;
            // With a file value of 0x1000 and a real address of 0x7F0000001000 the bias is
            // 0x7F0000000000, so a symbol valued 0x2400 lies at 0x7F0000002400.
            long bias = (long)known - (long)values[0];
            addresses = new IntPtr[names.Length];
            for (int i = 0; i < names.Length; i++) addresses[i] = (IntPtr)(bias + (long)values[i]);
            return true;
        }
        finally { NativeLibrary.Free(handle); }
    }

    /// <summary>The file of the loaded library whose name starts with <paramref name="fileName"/>, from the process's memory map.</summary>
    private static string LoadedPath(string fileName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // The path is the last column and the first to hold a slash; anonymous mappings have
            // none.
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string path = line[slash..];
            if (Path.GetFileName(path).StartsWith(fileName, StringComparison.Ordinal)) return path;
        }
        return null;
    }

    private static ulong[] ReadSymbolValues(string path, string[] names)
    {
        using var file = File.OpenRead(path);
        using var r = new BinaryReader(file);
        if (r.ReadUInt32() != 0x464C457F || r.ReadByte() != 2 || r.ReadByte() != 1) return null;   // a little-endian 64-bit ELF
        file.Position = 0x28;
        ulong sectionTable = r.ReadUInt64();
        file.Position = 0x3A;
        int entrySize = r.ReadUInt16(), sectionCount = r.ReadUInt16();
        var sections = new Section[sectionCount];
        for (int i = 0; i < sectionCount; i++)
        {
            file.Position = (long)sectionTable + (long)i * entrySize;
            r.ReadUInt32();
            uint type = r.ReadUInt32();
            r.ReadUInt64(); r.ReadUInt64();
            ulong offset = r.ReadUInt64(), size = r.ReadUInt64();
            uint link = r.ReadUInt32();
            r.ReadUInt32(); r.ReadUInt64();
            sections[i] = new Section(type, offset, size, link, r.ReadUInt64());
        }
        const uint SymbolTable = 2;
        int symtab = 0;
        while (symtab < sectionCount && sections[symtab].Type != SymbolTable) symtab++;
        if (symtab == sectionCount) symtab = -1;
        if (symtab < 0 || sections[symtab].EntrySize < 24 || sections[symtab].Link >= sectionCount) return null;
        var strings = sections[sections[symtab].Link];
        file.Position = (long)strings.Offset;
        var text = r.ReadBytes((int)strings.Size);
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = Encoding.ASCII.GetBytes(names[i]);

        var values = new ulong[names.Length];
        var s = sections[symtab];
        file.Position = (long)s.Offset;
        var table = r.ReadBytes((int)s.Size);
        for (long at = 0; at + 24 <= table.Length; at += (long)s.EntrySize)
        {
            uint nameAt = BitConverter.ToUInt32(table, (int)at);
            if (nameAt >= text.Length) continue;
            int type = table[at + 4] & 0xF;
            if (type != 2) continue;   // functions only
            for (int i = 0; i < wanted.Length; i++)
                if (values[i] == 0 && NameIs(text, (int)nameAt, wanted[i])) values[i] = BitConverter.ToUInt64(table, (int)at + 8);
        }
        return values;
    }

    // A struct of our own rather than a tuple: tuples of these and searches over them are compiled at
    // run time, and this runs while the window opens.
    private readonly record struct Section(uint Type, ulong Offset, ulong Size, uint Link, ulong EntrySize);

    private static bool NameIs(byte[] text, int at, byte[] name)
    {
        // Leaves room for the terminating zero: a 3-byte name at 5 needs index 8, so at least 9
        // bytes.
        if (at + name.Length >= text.Length) return false;
        for (int i = 0; i < name.Length; i++) if (text[at + i] != name[i]) return false;
        // Without this check a longer symbol that merely begins with the name would match.
        return text[at + name.Length] == 0;
    }
}
