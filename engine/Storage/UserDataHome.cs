using System.Runtime.InteropServices;

namespace Numbra.Engine.Storage;

/// <summary>
/// Where a user's data goes by default: $XDG_DATA_HOME, else .local/share in the home folder that
/// $HOME or, failing that, the user database names. Only an absolute folder that exists counts:
/// anything else would put the data wherever the program happens to be started from.
/// </summary>
public static class UserDataHome
{
    /// <summary>The folder under which applications keep their data, or null with why there is none.</summary>
    public static string? Find(out string? problem) => Find(Environment.GetEnvironmentVariable, HomeFromUserDatabase, out problem);

    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="userDatabaseHome">The home folder the user database gives the current user, or null.</param>
    public static string? Find(Func<string, string?> environment, Func<string?> userDatabaseHome, out string? problem)
    {
        problem = null;
        if (Usable(environment("XDG_DATA_HOME")) is { } xdg) return xdg;
        string? home = environment("HOME");
        if (Usable(home) is { } fromEnvironment) return Path.Combine(fromEnvironment, ".local", "share");
        string? listed = userDatabaseHome();
        if (Usable(listed) is { } fromDatabase) return Path.Combine(fromDatabase, ".local", "share");

        string said = string.IsNullOrEmpty(home) ? "HOME is not set" : $"HOME ({home}) is not an existing folder";
        string database = string.IsNullOrEmpty(listed) ? "the user database names no home folder" : $"the user database's home ({listed}) is not an existing folder";
        problem = $"{said} and {database}";
        return null;
    }

    private static string? Usable(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) && Directory.Exists(path) ? path : null;

    /// <summary>The current user's home folder from the user database (getpwuid_r), or null.</summary>
    public static string? HomeFromUserDatabase()
    {
        if (OperatingSystem.IsWindows()) return null;
        const int BufferBytes = 16 * 1024;
        // The strings the call returns point into this buffer: it must not move until they are read.
        IntPtr buffer = Marshal.AllocHGlobal(BufferBytes);
        try
        {
            if (GetPwUidR(GetUid(), out var entry, buffer, BufferBytes, out var found) != 0 || found == IntPtr.Zero) return null;
            return Marshal.PtrToStringUTF8(entry.Dir);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Passwd
    {
        public IntPtr Name;
        public IntPtr Password;
        public uint Uid;
        public uint Gid;
        public IntPtr Gecos;
        public IntPtr Dir;
        public IntPtr Shell;
    }

    [DllImport("libc", EntryPoint = "getuid")]
    private static extern uint GetUid();

    [DllImport("libc", EntryPoint = "getpwuid_r")]
    private static extern int GetPwUidR(uint uid, out Passwd entry, IntPtr buffer, nuint bufferBytes, out IntPtr result);
}
