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

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
