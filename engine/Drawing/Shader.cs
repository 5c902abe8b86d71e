namespace Numbra.Engine.Drawing;

/// <summary>
/// A full-screen pass's fragment program, by name, with its GLSL source. The window compiles
/// it on first use and keeps its handle here; headless it is only ever named.
/// </summary>
public sealed class Shader
{
    internal Shader(string name, string source)
    {
        Name = name;
        Source = source;
    }

    public string Name { get; }

    /// <summary>GLSL 3.30 fragment source, written against raylib's default vertex stage.</summary>
    public string Source { get; }

    /// <summary>What the window made of it (a compiled program), or null before the first use.</summary>
    public object? Handle { get; set; }

    /// <summary>Whether this device can run it: the window compiles it to find out.</summary>
    public bool isSupported => App.Current.Shaders.Supports(this);

    /// <summary>The shader of that name from the assets, or null when there is none.</summary>
    public static Shader? Find(string name) => App.Current.Shaders.Find(name);

    public override string ToString() => Name;
}
