using System.Runtime.InteropServices;

namespace Numbra.App.Window;

/// <summary>
/// Hands freed native memory back to the system. The C allocator keeps what it freed for
/// later, which after start-up (font files rasterised, atlases packed, an effect's textures
/// released) is megabytes a still screen never uses again.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unsupported;

    public static void GiveBack()
    {
        if (_unsupported || !OperatingSystem.IsLinux()) return;
        try
        {
            // Whether anything was given back changes nothing here.
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no malloc_trim): nothing to give back this way.
            _unsupported = true;
        }
    }

    /// <summary>
    /// The C allocator's settings, before the window's threads start. One arena for the whole
    /// process: the allocator gives each thread that allocates an arena of its own, whose
    /// touched pages stay resident; the game allocates natively at start-up (fonts, textures)
    /// and seldom after, so one arena costs no waiting. And a fixed size from which a block is
    /// a mapping of its own, given back the moment it is freed: by default the allocator raises
    /// that size to each such block freed, and from then on keeps blocks of a megabyte
    /// (llvmpipe's upload buffers) in its heap once they are freed.
    /// </summary>
    public static void Configure()
    {
        if (_unsupported || !OperatingSystem.IsLinux()) return;
        const int ArenaMax = -8; // M_ARENA_MAX
        const int MmapThreshold = -3; // M_MMAP_THRESHOLD
        try
        {
            _ = mallopt(ArenaMax, 1);
            _ = mallopt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unsupported = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
