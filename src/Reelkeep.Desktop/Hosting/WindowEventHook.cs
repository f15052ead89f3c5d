using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;
using Reelkeep.Engine;

namespace Reelkeep.Desktop;

/// <summary>
/// Hears the window's mouse-button events as they come, so that <see cref="PointerEvents"/> sees a press and
/// its release even when both fall between two frames. Raylib reads its windowing library (GLFW) through a
/// callback it installs itself and exposes only the state at each poll; this puts a callback of the game's in
/// front of Raylib's, which records the event and passes it on unchanged.
/// <para>
/// The prebuilt Raylib library does not export GLFW's functions, but on Linux it carries its full symbol
/// table, so the two needed are found there and checked against an exported function first. Anywhere that
/// does not hold (another system, another build) the hook stays off and the game reads the polled state
/// only, as before.
/// </para>
/// </summary>
internal static unsafe class WindowEventHook
{
    private const int LeftButton = 0;
    private const int Release = 0;

    private static delegate* unmanaged<nint, int, int, int, void> previous;

    public static bool Installed { get; private set; }

    /// <summary>Installs the hook on the window Raylib has open (call once, after the window opened).</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            if (!FindGlfw(out var getCurrentContext, out var setMouseButtonCallback))
            {
                Log.Info("Short clicks: the window's button events are not reachable here; the button is read once a frame.");
                return;
            }

            var window = ((delegate* unmanaged<nint>)getCurrentContext)();
            if (window == 0)
            {
                return;
            }

            var set = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)setMouseButtonCallback;
            previous = set(window, &OnMouseButton);
            PointerEvents.Clear();
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("Short clicks: " + e.Message + "; the button is read once a frame.");
        }
    }

    [UnmanagedCallersOnly]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton)
        {
            PointerEvents.Record(action != Release);
        }

        if (previous != null)
        {
            previous(window, button, action, mods);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint FileBase;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(nint address, out DlInfo info);

    /// <summary>The two GLFW functions in the loaded Raylib library, or false when they cannot be trusted.</summary>
    private static bool FindGlfw(out nint getCurrentContext, out nint setMouseButtonCallback)
    {
        getCurrentContext = setMouseButtonCallback = 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)
            || !NativeLibrary.TryGetExport(handle, "GetWindowHandle", out var exported)
            || DlAddr(exported, out var info) == 0 || info.FileName == 0)
        {
            return false;
        }

        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (path == null || !File.Exists(path))
        {
            return false;
        }

        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        // The table must describe the image that is loaded: the exported function sits where it says.
        if (symbols.Count != 3 || info.FileBase + (nint)symbols["GetWindowHandle"] != exported)
        {
            return false;
        }

        getCurrentContext = info.FileBase + (nint)symbols["glfwGetCurrentContext"];
        setMouseButtonCallback = info.FileBase + (nint)symbols["glfwSetMouseButtonCallback"];
        return true;
    }
}

/// <summary>Function symbols of a 64-bit little-endian ELF file's full symbol table, by name.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int FunctionType = 2;

    /// <summary>The values of those of <paramref name="names"/> that are defined functions; empty when the file is not such an ELF file.</summary>
    public static Dictionary<string, ulong> Read(byte[] file, params string[] names)
    {
        var found = new Dictionary<string, ulong>();
        var wantedBytes = names.Select(n => System.Text.Encoding.ASCII.GetBytes(n)).ToArray();
        var data = file.AsSpan();
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
        {
            return found;
        }

        ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(data[0x28..]);
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3A..]);
        int sections = BinaryPrimitives.ReadUInt16LittleEndian(data[0x3C..]);
        if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sections) > (ulong)data.Length)
        {
            return found;
        }

        for (int s = 0; s < sections; s++)
        {
            var header = data.Slice((int)sectionsAt + s * sectionSize, 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
            {
                continue;
            }

            ulong at = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            ulong entry = BinaryPrimitives.ReadUInt64LittleEndian(header[0x38..]);
            if (entry < 24 || at + size > (ulong)data.Length || link >= sections)
            {
                return found;
            }

            var strings = data.Slice((int)sectionsAt + link * sectionSize, 64);
            ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
            ulong stringsSize = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x20..]);
            if (stringsAt + stringsSize > (ulong)data.Length)
            {
                return found;
            }

            var table = data.Slice((int)stringsAt, (int)stringsSize);
            for (ulong e = 0; e + entry <= size; e += entry)
            {
                var sym = data.Slice((int)(at + e), 24);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if ((sym[4] & 0xF) != FunctionType || value == 0)
                {
                    continue;
                }

                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt >= table.Length)
                {
                    continue;
                }

                var rest = table[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int w = 0; w < names.Length; w++)
                {
                    if (name.SequenceEqual(wantedBytes[w]))
                    {
                        found.TryAdd(names[w], value);
                    }
                }
            }
        }

        return found;
    }
}
