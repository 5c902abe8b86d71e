using System.Diagnostics;
using System.Numerics;
using Numbra.Engine.Drawing;
using Raylib_cs;
using EngineShader = Numbra.Engine.Drawing.Shader;
using RlShader = Raylib_cs.Shader;
using Material = Numbra.Engine.Drawing.Material;

namespace Numbra.App.Window;

/// <summary>
/// Runs the camera's full-screen passes. Only a frame that has one is drawn into a render
/// texture: each pass then draws the picture so far through its shader into the other
/// texture, the last one onto the screen. A frame without passes is drawn straight to the
/// screen, as if this class were not there. The two textures follow the window's size.
/// </summary>
internal sealed class EffectPasses : IPostPassBackend, IDisposable
{
    private readonly Action<string> _log;
    private RenderTexture2D _a, _b;
    private static readonly TimeSpan KeepTargets = TimeSpan.FromSeconds(1);

    private int _width, _height;
    private long _lastUsed;
    private CanvasLayout _layout;
    private bool _capturing;
    private readonly List<RlShader> _compiled = new();

    private sealed class Program
    {
        public RlShader Shader;
        public bool Ok;
        public int CanvasRect = -1, TexelSize = -1;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    public EffectPasses(Action<string> log) => _log = log;

    /// <summary>
    /// Whether a shader can run as far as is known: one not compiled yet counts as able, and is
    /// compiled when its first pass runs. An effect checks its shader when it starts, and most
    /// start on screens that never show them; each compiled program keeps the driver's memory.
    /// </summary>
    public bool Check(EngineShader shader) => shader.Handle is not Program known || known.Ok;

    /// <summary>How many shaders were compiled so far (for the timing lines).</summary>
    public int Compiled { get; private set; }

    /// <summary>Compiles a shader on first use (on the window's thread); false when the driver refuses it.</summary>
    public bool Compile(EngineShader shader)
    {
        if (shader.Handle is Program known) return known.Ok;
        var p = new Program { Shader = Raylib.LoadShaderFromMemory(null, shader.Source) };
        Compiled++;
        // raylib hands back its default shader when compiling fails.
        p.Ok = Raylib.IsShaderValid(p.Shader) && p.Shader.Id != Rlgl.GetShaderIdDefault();
        if (p.Ok)
        {
            _compiled.Add(p.Shader);
            p.CanvasRect = Raylib.GetShaderLocation(p.Shader, "_CanvasRect");
            p.TexelSize = Raylib.GetShaderLocation(p.Shader, "_TexelSize");
        }
        else _log($"numbra: the shader {shader.Name} did not compile; that effect is off.");
        shader.Handle = p;
        return p.Ok;
    }

    /// <summary>When the frame has passes, sends what is drawn next into a texture; false when it draws to the screen.</summary>
    public bool Begin(PostFrame frame, CanvasLayout layout)
    {
        _capturing = false;
        if (frame.Count == 0)
        {
            // Two textures of the window's size: a screen without effects gives them back soon.
            if (_a.Id != 0 && Stopwatch.GetElapsedTime(_lastUsed) > KeepTargets)
            {
                Release();
                NativeHeap.GiveBack();
            }
            return false;
        }
        _lastUsed = Stopwatch.GetTimestamp();
        int w = (int)layout.WindowSize.X, h = (int)layout.WindowSize.Y;
        if (w <= 0 || h <= 0 || !EnsureTargets(w, h)) return false;
        _layout = layout;
        _capturing = true;
        Raylib.BeginTextureMode(_a);
        return true;
    }

    /// <summary>Ends the texture and runs the passes onto the screen (nothing when the frame had none).</summary>
    public void RunPasses(PostFrame frame) => RunPasses(frame, null);

    /// <summary>The same into <paramref name="into"/> instead of the screen.</summary>
    public void RunPasses(PostFrame frame, RenderTexture2D? into)
    {
        if (!_capturing) return;
        _capturing = false;
        Raylib.EndTextureMode();

        int runnable = 0;
        for (int i = 0; i < frame.Count; i++) if (Ready(frame.Passes[i].shader)) runnable++;

        var source = _a;
        var spare = _b;
        if (runnable == 0)
        {
            if (into is { } only) Raylib.BeginTextureMode(only);
            Present(source.Texture);
            if (into is not null) Raylib.EndTextureMode();
            return;
        }
        int done = 0;
        for (int i = 0; i < frame.Count; i++)
        {
            var material = frame.Passes[i];
            if (!Ready(material.shader)) continue;
            var program = (Program)material.shader!.Handle!;
            bool last = ++done == runnable;
            if (!last) Raylib.BeginTextureMode(spare);
            else if (into is { } final) Raylib.BeginTextureMode(final);
            Raylib.BeginShaderMode(program.Shader);
            SetUniforms(program, material);
            Present(source.Texture);
            Raylib.EndShaderMode();
            if (!last)
            {
                Raylib.EndTextureMode();
                (source, spare) = (spare, source);
            }
            else if (into is not null) Raylib.EndTextureMode();
        }
    }

    private bool Ready(EngineShader? shader) => shader is not null && Compile(shader);

    private void SetUniforms(Program p, Material m)
    {
        float w = _width, h = _height;
        var c = _layout.CanvasInWindow;
        // Texture coordinates run y up; the canvas rectangle is measured from the window's top.
        var rect = new Vector4(c.x / w, (h - c.y - c.height) / h, c.width / w, c.height / h);
        Raylib.SetShaderValue(p.Shader, p.CanvasRect, rect, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(p.Shader, p.TexelSize, new Vector2(1 / w, 1 / h), ShaderUniformDataType.Vec2);
        for (int i = 0; i < m.ParamCount; i++)
        {
            ref readonly var param = ref m.Param(i);
            int loc = Location(p, param.Name);
            if (loc < 0) continue;
            switch (param.Kind)
            {
                case MaterialParamKind.Float:
                    Raylib.SetShaderValue(p.Shader, loc, param.Value, ShaderUniformDataType.Float);
                    break;
                case MaterialParamKind.Int:
                    Raylib.SetShaderValue(p.Shader, loc, (int)param.Value, ShaderUniformDataType.Int);
                    break;
                case MaterialParamKind.Texture:
                    Raylib.SetShaderValueTexture(p.Shader, loc, TextureOrWhite(param.Texture));
                    break;
            }
        }
    }

    private static int Location(Program p, string name)
    {
        if (!p.Locations.TryGetValue(name, out int loc))
        {
            loc = Raylib.GetShaderLocation(p.Shader, name);
            p.Locations[name] = loc;
        }
        return loc;
    }

    /// <summary>A missing picture samples as opaque white, so a mask without one hides nothing.</summary>
    private static Texture2D TextureOrWhite(Numbra.Engine.UI.Texture? texture)
    {
        if (texture?.Handle is RaylibTexture t && t.TryGet(out var tex)) return tex;
        if (texture?.Handle is Texture2D raw && raw.Id != 0) return raw;
        return new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>Draws a texture over the whole target the right way up (render textures are stored upside down).</summary>
    private void Present(Texture2D texture) =>
        Raylib.DrawTextureRec(texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, Color.White);

    private bool EnsureTargets(int w, int h)
    {
        if (w == _width && h == _height && _a.Id != 0) return true;
        Release();
        _a = ColorTarget.Load(w, h);
        _b = ColorTarget.Load(w, h);
        if (_a.Id == 0 || _b.Id == 0)
        {
            _log("numbra: no render texture for the screen effects; they are off.");
            Release();
            return false;
        }
        Raylib.SetTextureFilter(_a.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_b.Texture, TextureFilter.Bilinear);
        _width = w;
        _height = h;
        return true;
    }

    private void Release()
    {
        if (_a.Id != 0) Raylib.UnloadRenderTexture(_a);
        if (_b.Id != 0) Raylib.UnloadRenderTexture(_b);
        _a = default;
        _b = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        foreach (var shader in _compiled) Raylib.UnloadShader(shader);
        _compiled.Clear();
    }
}
