/*
 * Works out where a function that the window library keeps to itself sits in memory, by adding its
 * value in the library file's symbol table to the address the file is loaded at.
 * FindInWindowLibrary asks the loader for a known export, TryFindMapping supplies file and base
 * address, and ReadSymbols looks up both names in the file's bytes. IntPtr.Zero means the function
 * cannot be had, and callers must check for it before calling through the pointer. Nothing is
 * cached, so each lookup reads the whole file again.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Raylib_cs;

namespace KwixBird.Desktop.Windowing;

/// <summary>
/// Finds functions inside the loaded window library that it does not export, from the symbol table of its file
/// (Linux, 64-bit ELF). An address is trusted only when an exported function found the same way lands where
/// the loader put it.
/// </summary>
internal static class NativeSymbols
{
    private const string LibraryFile = "libraylib.so";
    private const string KnownExport = "InitWindow";
    /// <summary>
    /// The full symbol table's section type; the dynamic table has another type and lists no
    /// internal functions.
    /// </summary>
    private const uint SymbolTableSection = 2;
    private const int SymbolSize = 24;

    public static IntPtr FindInWindowLibrary(string name)
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess)
        {
            return IntPtr.Zero;
        }
        try
        {
            IntPtr library = System.Runtime.InteropServices.NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr known = System.Runtime.InteropServices.NativeLibrary.GetExport(library, KnownExport);
            if (!TryFindMapping(out string path, out ulong baseAddress))
            {
                return IntPtr.Zero;
            }
            Dictionary<string, ulong> symbols = ReadSymbols(File.ReadAllBytes(path), [KnownExport, name]);
            // With a base of 0x7f0000000000 and a table value of 0x5000 for InitWindow, the loader
            // must report 0x7f0000005000; any other address means file and mapping do not belong
            // together, and the wanted symbol is refused too.
            return symbols.TryGetValue(KnownExport, out ulong knownValue) && baseAddress + knownValue == (ulong)known && symbols.TryGetValue(name, out ulong value)
                ? (IntPtr)(long)(baseAddress + value)
                : IntPtr.Zero;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentOutOfRangeException or FormatException)
        {
            // Slicing past the end of a truncated file lands here as ArgumentOutOfRangeException,
            // and counts as not found.
            return IntPtr.Zero;
        }
    }

    /// <summary>The library's file and the address its start is loaded at, from the process's memory map.</summary>
    private static bool TryFindMapping(out string path, out ulong baseAddress)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // address-range perms offset dev inode path
            string[] fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            // A library is mapped in several pieces; only the one at file offset 0 gives the base
            // that symbol values are added to. Anonymous mappings have no sixth field.
            if (fields.Length == 6 && fields[5].EndsWith(LibraryFile, StringComparison.Ordinal) && ulong.Parse(fields[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) == 0)
            {
                path = fields[5];
                baseAddress = ulong.Parse(fields[0].AsSpan(0, fields[0].IndexOf('-')), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                return true;
            }
        }
        path = string.Empty;
        baseAddress = 0;
        return false;
    }

    /// <summary>The values of the wanted symbols found in an ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(ReadOnlySpan<byte> elf, IReadOnlyList<string> wanted)
    {
        // The closing zero byte makes the prefix test below match whole names only, so InitWindow
        // does not match a longer name that begins with it.
        byte[][] wantedNames = [.. wanted.Select(w => Encoding.ASCII.GetBytes(w + "\0"))];
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Accepts only 64-bit (2), little-endian (1) files with room for the full header, since
        // the fixed offsets below hold for no other layout.
        if (elf.Length < 64 || !elf[..4].SequenceEqual("\u007fELF"u8) || elf[4] != 2 || elf[5] != 1)
        {
            return found;
        }
        long sectionTable = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < sectionCount; i++)
        {
            ReadOnlySpan<byte> section = elf.Slice(checked((int)(sectionTable + i * sectionSize)), sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection)
            {
                continue;
            }
            ReadOnlySpan<byte> symbols = Section(elf, section);
            // The symbol table's header holds the index of the section with its names: with
            // headers at 1000, 64 bytes each, index 5 is read at 1320.
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            ReadOnlySpan<byte> names = Section(elf, elf.Slice(checked((int)(sectionTable + link * sectionSize)), sectionSize));
            for (int at = 0; at + SymbolSize <= symbols.Length; at += SymbolSize)
            {
                ReadOnlySpan<byte> symbol = symbols.Slice(at, SymbolSize);
                ReadOnlySpan<byte> symbolName = names[(int)BinaryPrimitives.ReadUInt32LittleEndian(symbol)..];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                // A value of 0 marks a symbol this file does not define, so it gives no address.
                for (int w = 0; w < wantedNames.Length && value != 0; w++)
                {
                    if (symbolName.StartsWith(wantedNames[w]))
                    {
                        found[wanted[w]] = value;
                    }
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header) =>
        elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..])));
}
