using System.Runtime.InteropServices;

namespace Numbra.App.Window;

/// <summary>
/// How many threads Mesa's software renderer (llvmpipe) fills pixels with. By default it starts
/// one per processor, each with its own stack and bins, twice over (its compute pool too); a
/// 2-D canvas whose still frames are copied and whose moving parts are a few small rectangles
/// keeps a handful busy at most. A value the player set is kept; other drivers ignore the variable.
/// </summary>
internal static partial class RasterizerThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The threads asked for when the player set none (fewer on a machine with fewer processors).</summary>
    public const int Default = 4;

    private static bool _set;

    /// <summary>Sets the variable for the driver, unless it is set already. Call before the window opens.</summary>
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (Environment.GetEnvironmentVariable(Variable) is not null) return;
        // The driver reads the C environment, which Environment.SetEnvironmentVariable does not change.
        int threads = Math.Min(Default, Environment.ProcessorCount);
        _set = setenv(Variable, threads.ToString(System.Globalization.CultureInfo.InvariantCulture), overwrite: 0) == 0;
    }

    /// <summary>Once the window is open (the driver has read it): what the game starts, a browser say, gets the player's environment.</summary>
    public static void Withdraw()
    {
        if (_set) _ = unsetenv(Variable);
        _set = false;
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);
}
