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
    const int SymTab = 2, FuncType = 2;

    /// <summary>
    /// <see cref="Read"/> over a file mapped into memory: only the pages of its headers and symbol table are
    /// read, not the whole library (reading it all was most of the cost).
    /// </summary>
    public static unsafe Dictionary<string, ulong> ReadFile(string path, params string[] names)
    {
        long length = new FileInfo(path).Length;
        if (length < 64 || length > int.MaxValue) return new Dictionary<string, ulong>();
        using var map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, length, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        byte* at = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref at);
        try { return Read(new ReadOnlySpan<byte>(at + view.PointerOffset, (int)length), names); }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        ulong shoff = U64(elf, 0x28);
        int shentsize = U16(elf, 0x3A), shnum = U16(elf, 0x3C);
        if (shentsize < 64 || shoff == 0 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return found;
        // Names compared as bytes: the table holds thousands of symbols and only these few are wanted.
        var wanted = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)shoff + i * shentsize, shentsize);
            if (U32(sh, 4) != SymTab) continue;
            ulong off = U64(sh, 0x18), size = U64(sh, 0x20), entsize = U64(sh, 0x38);
            int link = (int)U32(sh, 0x28);
            if (entsize < 24 || link >= shnum || off + size > (ulong)elf.Length) continue;
            var strh = elf.Slice((int)shoff + link * shentsize, shentsize);
            ulong stroff = U64(strh, 0x18), strsize = U64(strh, 0x20);
            if (stroff + strsize > (ulong)elf.Length) continue;
            var strings = elf.Slice((int)stroff, (int)strsize);
            for (ulong at = off; at + entsize <= off + size; at += entsize)
            {
                var sym = elf.Slice((int)at, (int)entsize);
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
        return found;
    }

    static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
