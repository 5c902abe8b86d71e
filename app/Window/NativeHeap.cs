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
    /// One allocator arena for the whole process, before its threads start. The C allocator
    /// gives each thread that allocates an arena of its own, whose touched pages stay resident;
    /// the game allocates natively at start-up (fonts, textures) and seldom after, so one
    /// arena costs no waiting.
    /// </summary>
    public static void OneArena()
    {
        if (_unsupported || !OperatingSystem.IsLinux()) return;
        const int ArenaMax = -8; // M_ARENA_MAX
        try
        {
            _ = mallopt(ArenaMax, 1);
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
