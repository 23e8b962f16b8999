using System.Globalization;
using System.Runtime.InteropServices;
using FlipBeat.Desktop.Rendering;

namespace FlipBeat.Bench;

/// <summary>
/// Where this process's resident memory is, read from /proc/self/smaps and the allocators' own figures: the GL
/// driver's code, the runtime's code, the managed heap, the C heap (where the GL driver keeps textures), and the
/// textures the game made, counted in bytes.
/// </summary>
public static partial class MemoryBreakdown
{
    // Mesa's software GL: its driver, the compiler it generates the drawing code with and what that needs, and
    // the window's picture it shares with the X server.
    private static readonly string[] s_glLibraries = ["libLLVM", "_dri.so", "libgallium", "libGLX", "libglapi", "libGLdispatch", "libz3", "libicu", "libxml2", "libdrm", "libelf", "libsensors", "/SYSV"];

    public static string Line(Renderer? renderer)
    {
        long gl = 0, runtime = 0, otherFiles = 0, anonymous = 0;
        string name = "";
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = parts.Length >= 6 ? parts[5].Trim() : "";
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                var kb = long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                if (s_glLibraries.Any(name.Contains))
                {
                    gl += kb;
                }
                else if (name.Length == 0 || name.StartsWith('['))
                {
                    anonymous += kb;
                }
                else if (name.Contains("/dotnet/", StringComparison.Ordinal) || name.EndsWith(".dll", StringComparison.Ordinal) || name.StartsWith("/memfd:doublemapper", StringComparison.Ordinal))
                {
                    // The runtime's own files, and the compiled code it maps twice (writable, executable).
                    runtime += kb;
                }
                else
                {
                    otherFiles += kb;
                }
            }
        }
        var gc = GC.GetGCMemoryInfo();
        var c = CultureInfo.InvariantCulture;
        var madeBytes = renderer is null ? 0 : renderer.Textures.Bytes + renderer.Fonts.Bytes;
        var heap = Malloc(madeBytes);
        var textures = renderer is null ? "" : string.Create(c,
            $"; textures: {renderer.Textures.Count} sprites {renderer.Textures.Bytes / 1e6:0.0} MB, fonts {renderer.Fonts.Bytes / 1e6:0.0} MB");
        return string.Create(c,
            $"memory:   resident by kind: GL driver's files {gl / 1024.0:0.0} MB, runtime code {runtime / 1024.0:0.0} MB, other files {otherFiles / 1024.0:0.0} MB, " +
            $"anonymous {anonymous / 1024.0:0.0} MB (managed heap committed {gc.TotalCommittedBytes / 1e6:0.0} MB; C heap {heap}){textures}");
    }

    // The GL driver keeps its copy of each texture in the C heap; the rest in use there is mostly the driver's own.
    private static string Malloc(long textures)
    {
        try
        {
            var m = MallInfo2();
            var used = (double)(m.Uordblks + m.Hblkhd);
            return string.Create(CultureInfo.InvariantCulture,
                $"{(double)(m.Arena + m.Hblkhd) / 1e6:0.0} MB taken from the system, {used / 1e6:0.0} MB in use, {(used - textures) / 1e6:0.0} MB of it not the textures");
        }
        catch (EntryPointNotFoundException)
        {
            return "unknown";
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallocInfo
    {
        public nuint Arena;
        public nuint Ordblks;
        public nuint Smblks;
        public nuint Hblks;
        public nuint Hblkhd;
        public nuint Usmblks;
        public nuint Fsmblks;
        public nuint Uordblks;
        public nuint Fordblks;
        public nuint Keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallocInfo MallInfo2();
}
