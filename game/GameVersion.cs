using System.Reflection;

/// <summary>The game's version, as the build stamped it from the newest release of its metadata.</summary>
public static class GameVersion
{
    public static string Text { get; } =
        typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? throw new InvalidOperationException("the build stamped no version");
}
