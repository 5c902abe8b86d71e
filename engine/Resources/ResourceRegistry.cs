using System.Text;

namespace Numbra.Engine.Resources;

/// <summary>
/// Built-in resources by name: objects made by registered factories, and text assets read from
/// the assets folder that ships beside the program.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> _factories = new();

    public ResourceRegistry(string assetsDirectory) => AssetsDirectory = assetsDirectory;

    public string AssetsDirectory { get; }

    public void Register(string name, Func<object?> factory) => _factories[name] = factory;

    public T? Load<T>(string name) where T : class =>
        _factories.TryGetValue(name, out var f) ? f() as T : null;

    public bool Contains(string name) => _factories.ContainsKey(name) || FindAsset(name) is not null;

    /// <summary>The text of the asset named <paramref name="name"/> (extension optional), or null.</summary>
    public string? LoadText(string name)
    {
        var path = FindAsset(name);
        return path is null ? null : File.ReadAllText(path, Encoding.UTF8);
    }

    public string? FindAsset(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal)) return null;
        var basePath = Path.Combine(AssetsDirectory, name);
        if (File.Exists(basePath)) return basePath;
        foreach (var ext in new[] { ".json", ".txt", ".xml" })
            if (File.Exists(basePath + ext)) return basePath + ext;
        return null;
    }
}
