using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Zelmark.Engine.Raylib;

/// <summary>
/// Counts presses of the left mouse button as the window system reports them. Raylib keeps only the button's
/// state at the end of a frame, so a press and release that arrive together (a touchpad tap, a scripted
/// click) leave no trace in it. This puts a counter in front of Raylib's own button callback of the window
/// library, which raylib builds in without exporting it: on Linux its address comes from the symbol table of
/// the loaded libraylib.so, checked against two exported functions first. Elsewhere, or when anything does
/// not match, nothing is installed and such taps stay lost.
/// </summary>
internal static unsafe partial class MouseButtonHook
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static int presses;

    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakePresses()
    {
        int n = presses;
        presses = 0;
        return n;
    }

    /// <summary>Installs the counter on the open window; returns why not when it cannot.</summary>
    public static string? Install()
    {
        if (Installed) return null;
        if (!OperatingSystem.IsLinux()) return "not on this platform";
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) return "raylib not found";
            nint init = NativeLibrary.GetExport(lib, "InitWindow"), close = NativeLibrary.GetExport(lib, "CloseWindow");
            string? path = MappedFile(init);
            if (path == null) return "library file not found";
            var symbols = ElfSymbols.ReadFile(path, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
            if (symbols.Count != 3) return "symbols not found";
            nint bias = init - (nint)symbols["InitWindow"];
            if (close - (nint)symbols["CloseWindow"] != bias) return "symbols do not match the loaded library";
            nint set = bias + (nint)symbols["glfwSetMouseButtonCallback"];
            var window = (nint)RL.GetWindowHandle();
            if (window == 0) return "no window";
            previous = SetButtonCallback(set, window);
            presses = 0;
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EntryPointNotFoundException or BadImageFormatException)
        {
            return e.Message;
        }
    }

    // On its own: a call through a native function pointer keeps the method that makes it from being compiled ahead.
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> SetButtonCallback(nint setter, nint window) =>
        ((delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter)(window, &OnButton);

    /// <summary>The window is closing: its callbacks go with it.</summary>
    public static void Forget()
    {
        Installed = false;
        previous = null;
        presses = 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == 0 && action == 1) presses++;
        if (previous != null) previous(window, button, action, mods);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(nint address, out DlInfo info);

    /// <summary>The file mapped at <paramref name="address"/> in this process: the loader knows it; else /proc/self/maps.</summary>
    static string? MappedFile(nint address)
    {
        try
        {
            if (DlAddr(address, out var info) != 0 && info.FileName != 0 && Marshal.PtrToStringUTF8(info.FileName) is { Length: > 0 } name && name[0] == '/')
                return name;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        ulong a = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = Convert.ToUInt64(line[..dash], 16), end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (a < start || a >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file's symbol table (.symtab).</summary>
public static class ElfSymbols
{
    const int SymTab = 2, FuncType = 2, HeaderSize = 64;

    /// <summary>
    /// <see cref="Read"/> of a file, reading only its header, section headers, symbol table and their names,
    /// not the whole library: a window opens after this, and reading (or mapping) all of it was most of the cost.
    /// </summary>
    public static Dictionary<string, ulong> ReadFile(string path, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        using var file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(file);
        var head = new byte[HeaderSize];
        if (length < HeaderSize || RandomAccess.Read(file, head, 0) != HeaderSize || !Sections(head, length, out ulong shoff, out int shentsize, out int shnum)) return found;
        var table = new byte[shnum * shentsize];
        if (RandomAccess.Read(file, table, (long)shoff) != table.Length) return found;
        var wanted = Wanted(names);
        for (int i = 0; i < shnum; i++)
        {
            if (!SymbolSection(table, i, shentsize, shnum, (ulong)length, out var sym, out var str)) continue;
            var symbols = new byte[sym.Size];
            var strings = new byte[str.Size];
            if (RandomAccess.Read(file, symbols, (long)sym.Offset) != symbols.Length || RandomAccess.Read(file, strings, (long)str.Offset) != strings.Length) continue;
            Scan(symbols, sym.EntrySize, strings, names, wanted, found);
        }
        return found;
    }

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < HeaderSize || !Sections(elf, elf.Length, out ulong shoff, out int shentsize, out int shnum)) return found;
        var table = elf.Slice((int)shoff, shnum * shentsize);
        var wanted = Wanted(names);
        for (int i = 0; i < shnum; i++)
        {
            if (!SymbolSection(table, i, shentsize, shnum, (ulong)elf.Length, out var sym, out var str)) continue;
            Scan(elf.Slice((int)sym.Offset, (int)sym.Size), sym.EntrySize, elf.Slice((int)str.Offset, (int)str.Size), names, wanted, found);
        }
        return found;
    }

    /// <summary>The section header table of an ELF header, checked to lie within a file of <paramref name="length"/> bytes.</summary>
    static bool Sections(ReadOnlySpan<byte> elf, long length, out ulong shoff, out int shentsize, out int shnum)
    {
        shoff = 0; shentsize = shnum = 0;
        if (elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1) return false;
        shoff = U64(elf, 0x28);
        shentsize = U16(elf, 0x3A);
        shnum = U16(elf, 0x3C);
        return shentsize >= 64 && shoff != 0 && shoff + (ulong)shnum * (ulong)shentsize <= (ulong)length;
    }

    /// <summary>Section <paramref name="i"/> of the table when it is a symbol table: where it and its names lie.</summary>
    static bool SymbolSection(ReadOnlySpan<byte> table, int i, int shentsize, int shnum, ulong length,
        out (ulong Offset, ulong Size, ulong EntrySize) sym, out (ulong Offset, ulong Size) str)
    {
        sym = default; str = default;
        var sh = table.Slice(i * shentsize, shentsize);
        if (U32(sh, 4) != SymTab) return false;
        ulong off = U64(sh, 0x18), size = U64(sh, 0x20), entsize = U64(sh, 0x38);
        int link = (int)U32(sh, 0x28);
        if (entsize < 24 || link >= shnum || off + size > length || size > int.MaxValue) return false;
        var strh = table.Slice(link * shentsize, shentsize);
        ulong stroff = U64(strh, 0x18), strsize = U64(strh, 0x20);
        if (stroff + strsize > length || strsize > int.MaxValue) return false;
        sym = (off, size, entsize);
        str = (stroff, strsize);
        return true;
    }

    // Names compared as bytes: the table holds thousands of symbols and only these few are wanted.
    static byte[][] Wanted(string[] names) => names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();

    static void Scan(ReadOnlySpan<byte> symbols, ulong entsize, ReadOnlySpan<byte> strings, string[] names, byte[][] wanted, Dictionary<string, ulong> found)
    {
        for (ulong at = 0; at + entsize <= (ulong)symbols.Length; at += entsize)
        {
            var sym = symbols.Slice((int)at, (int)entsize);
            if ((sym[4] & 0xF) != FuncType || U16(sym, 6) == 0) continue;
            uint name = U32(sym, 0);
            if (name >= strings.Length) continue;
            var rest = strings[(int)name..];
            int nul = rest.IndexOf((byte)0);
            if (nul <= 0) continue;
            for (int w = 0; w < wanted.Length; w++)
                if (rest[..nul].SequenceEqual(wanted[w]) && !found.ContainsKey(names[w])) found[names[w]] = U64(sym, 8);
        }
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
