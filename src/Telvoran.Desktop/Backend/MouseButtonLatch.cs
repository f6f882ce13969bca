using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Telvoran.Desktop.Backend;

/// <summary>
/// Remembers every mouse button press the window system reports, so that a press and release falling
/// between two frames (a quick click, a touchpad tap) still reach the game. Raylib keeps only the button
/// state at the end of each poll; its windowing layer (GLFW, built into the library) reports every change
/// to a callback, and this one is put in front of Raylib's own, which it calls on. GLFW's functions are not
/// exported by the library, so they are found by name in the library's own symbol table.
/// </summary>
static unsafe class MouseButtonLatch
{
    const int GlfwPress = 1;

    static readonly bool[] Pressed = new bool[3];
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;

    public static bool Installed { get; private set; }

    static Task<(Dictionary<string, long> Symbols, string? Path, string? Problem)>? _found;

    /// <summary>
    /// Starts looking the windowing functions up on the thread pool, once the drawing library is loaded: reading
    /// its symbol table takes milliseconds that <see cref="Install"/> would otherwise spend on the window's thread.
    /// </summary>
    public static void FindAhead() => _found ??= Task.Run(Find);

    /// <summary>Hooks the callback for the current window; a log line says so when it cannot.</summary>
    public static void Install()
    {
        if (Installed) return;
        string? problem = TryInstall();
        if (problem != null) GameLog.Warning("quick mouse clicks may be lost: " + problem);
    }

    /// <summary>True when the button went down since the last call; the mark is cleared.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= Pressed.Length || !Pressed[button]) return false;
        Pressed[button] = false;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == GlfwPress && (uint)button < Pressed.Length) Pressed[button] = true;
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    static (Dictionary<string, long> Symbols, string? Path, string? Problem) Find()
    {
        if (!OperatingSystem.IsLinux()) return ([], null, "only looked for on Linux");
        string? path = LoadedLibraryPath("libraylib");
        if (path == null) return ([], null, "the drawing library is not loaded from a file");
        var symbols = ElfSymbols.Read(path, "InitWindow", "CloseWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols.Count < 4) return ([], path, "the drawing library has no symbol table to find its windowing functions in");
        return (symbols, path, null);
    }

    static string? TryInstall()
    {
        var (symbols, path, problem) = _found?.GetAwaiter().GetResult() ?? Find();
        if (problem != null) return problem;

        var library = NativeLibrary.Load(path!);
        long bias = NativeLibrary.GetExport(library, "InitWindow") - symbols["InitWindow"];
        // A second exported function must sit where the same offset puts it, or the table is not this file's.
        if (NativeLibrary.GetExport(library, "CloseWindow") != bias + symbols["CloseWindow"])
            return "the drawing library's symbol table does not match the loaded library";

        var currentContext = (delegate* unmanaged[Cdecl]<nint>)(nint)(bias + symbols["glfwGetCurrentContext"]);
        var setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)
            (nint)(bias + symbols["glfwSetMouseButtonCallback"]);
        nint window = currentContext();
        if (window == 0) return "no window is open";
        _raylibCallback = setCallback(window, &OnMouseButton);
        Installed = true;
        return null;
    }

    /// <summary>The file a loaded native library was mapped from, found in this process's memory map.</summary>
    static string? LoadedLibraryPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            string file = line[slash..];
            if (Path.GetFileName(file).StartsWith(name + ".so", StringComparison.Ordinal)) return file;
        }
        return null;
    }
}

/// <summary>Reads the values of named functions from the full symbol table (.symtab) of a 64-bit ELF file.</summary>
static class ElfSymbols
{
    const uint SymbolTable = 2; // SHT_SYMTAB

    public static Dictionary<string, long> Read(string path, params string[] names)
    {
        var found = new Dictionary<string, long>();
        byte[] elf;
        try { elf = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return found; }
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found; // not a little-endian 64-bit ELF file

        var span = elf.AsSpan();
        long sectionTable = BinaryPrimitives.ReadInt64LittleEndian(span[0x28..]);
        int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int count = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var section = Slice(span, sectionTable + (long)i * entrySize, 64);
            if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTable) continue;
            var table = Slice(span, BinaryPrimitives.ReadInt64LittleEndian(section[0x18..]), BinaryPrimitives.ReadInt64LittleEndian(section[0x20..]));
            long symbolSize = BinaryPrimitives.ReadInt64LittleEndian(section[0x38..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
            var linked = Slice(span, sectionTable + (long)link * entrySize, 64);
            if (linked.IsEmpty || symbolSize < 24) continue;
            var strings = Slice(span, BinaryPrimitives.ReadInt64LittleEndian(linked[0x18..]), BinaryPrimitives.ReadInt64LittleEndian(linked[0x20..]));
            for (long at = 0; at + symbolSize <= table.Length; at += symbolSize)
            {
                var symbol = table.Slice((int)at, 24);
                long value = BinaryPrimitives.ReadInt64LittleEndian(symbol[8..]);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (value == 0 || nameAt >= strings.Length) continue;
                int end = strings[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                string name = System.Text.Encoding.ASCII.GetString(strings.Slice(nameAt, end));
                if (wanted.Contains(name)) found.TryAdd(name, value);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> span, long offset, long length)
        => offset < 0 || length < 0 || offset + length > span.Length ? ReadOnlySpan<byte>.Empty : span.Slice((int)offset, (int)length);
}
