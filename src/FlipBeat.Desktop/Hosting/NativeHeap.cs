using System.Runtime.InteropServices;

namespace FlipBeat.Desktop.Hosting;

/// <summary>
/// The C heap that Raylib and the GL driver allocate from (textures, pictures being uploaded). On Linux glibc's
/// allocator would keep what the pictures of a scene change left free for reuse: tens of megabytes resident that
/// nothing uses. Elsewhere this does nothing.
/// </summary>
public static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;
    private const int ArenaMax = -8;

    // Blocks this large or larger (a texture, a picture on its way to one) get pages of their own, which go back
    // to the system when freed; glibc would otherwise raise this bound to the largest block freed so far.
    private const int OwnPagesFrom = 256 * 1024;

    // Threads share this many heaps: the drawing threads and workers allocate little, and each heap of its
    // own would keep its free space.
    private const int Heaps = 2;

    /// <summary>Call once, first thing, before any picture or texture is made.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallOpt(MmapThreshold, OwnPagesFrom);
            MallOpt(TrimThreshold, OwnPagesFrom);
            MallOpt(ArenaMax, Heaps);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: its allocator has its own ways.
        }
    }

    /// <summary>Gives free pages back to the system, after a scene's pictures are uploaded; a few milliseconds, so off the main thread.</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
