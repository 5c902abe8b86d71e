public static class GameOptionsDefaults
{
    /// <summary>The user's language from the usual environment variables, "en" when unset.</summary>
    public static string SystemLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(v) && v != "C" && v != "POSIX") return v;
        }
        return "en";
    }

    /// <summary>$XDG_DATA_HOME/numbra, or ~/.local/share/numbra; null with why when neither has a folder to stand on.</summary>
    public static string? DataDirectory(out string? problem) =>
        Numbra.Engine.Storage.UserDataHome.Find(out problem) is { } home ? Path.Combine(home, "numbra") : null;
}
