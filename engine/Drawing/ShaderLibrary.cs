namespace Numbra.Engine.Drawing;

/// <summary>
/// Shaders by name, read from "shaders/NAME.fs" under the assets folder and kept once read, each
/// after the inputs every full-screen pass shares ("shaders/Pass.glsl"). A missing file is
/// remembered as missing, so a pass never touches the disk twice.
/// </summary>
public sealed class ShaderLibrary
{
    public const string Folder = "shaders";
    public const string Extension = ".fs";
    public const string PreludeFile = "Pass.glsl";

    private readonly string _root;
    private readonly Dictionary<string, Shader?> _byName = new(StringComparer.Ordinal);
    private string? _prelude;

    public ShaderLibrary(string assetsDirectory) => _root = Path.Combine(assetsDirectory, Folder);

    /// <summary>Whether full-screen passes can run at all (a window without render textures can't).</summary>
    public bool SupportsImageEffects { get; set; } = true;

    /// <summary>Compiles or otherwise checks a shader; the window sets a real compiler.</summary>
    public Func<Shader, bool> Check { get; set; } = s => s.Source.Length > 0;

    public bool Supports(Shader shader) => SupportsImageEffects && Check(shader);

    public Shader? Find(string name)
    {
        if (_byName.TryGetValue(name, out var known)) return known;
        Shader? shader = null;
        // Names are ours ("Norva/GrayEffect"); anything that could leave the folder is no shader.
        if (name.Length > 0 && !name.Contains("..", StringComparison.Ordinal) && !name.Contains('\\') && !Path.IsPathRooted(name))
        {
            var path = Path.Combine(_root, name + Extension);
            if (File.Exists(path)) shader = new Shader(name, Prelude() + File.ReadAllText(path));
        }
        _byName[name] = shader;
        return shader;
    }

    private string Prelude()
    {
        var path = Path.Combine(_root, PreludeFile);
        return _prelude ??= File.Exists(path) ? File.ReadAllText(path) + "\n" : "";
    }
}
