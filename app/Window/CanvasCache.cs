using System.Numerics;
using Numbra.Engine.Drawing;
using Raylib_cs;

namespace Numbra.App.Window;

/// <summary>
/// The still part of the canvas (see <see cref="LayerCache"/>), kept in a texture of the canvas's
/// size in window pixels. It is rendered with the same backend and scale as the screen, and holds
/// premultiplied colour, so copying it over the bar colour gives the pixels drawing straight
/// would have given. A new window size or scale makes a new texture.
/// </summary>
internal sealed class CanvasCache : IDisposable
{
    public const string OffVariable = "NUMBRA_LAYER_CACHE";

    // GL blend factors: colour blends as usual, alpha accumulates as "over" does.
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Action<string> _log;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _failed;

    public CanvasCache(Action<string> log) => _log = log;

    /// <summary>Off with NUMBRA_LAYER_CACHE=0 (for comparing), or after the driver refused a texture.</summary>
    public bool Enabled { get; } = Environment.GetEnvironmentVariable(OffVariable) != "0";

    public bool Available => Enabled && !_failed;

    /// <summary>
    /// After this long with nothing changed the texture goes back: the window keeps showing
    /// what it last drew, and the next change renders the still part anew (one frame drawn
    /// whole, as the first frame of a screen is).
    /// </summary>
    public const double KeepWhileStill = 2.0;

    /// <summary>Whether a texture is held.</summary>
    public bool Holds => _target.Id != 0;

    /// <summary>What besides the calls decides the cached pixels.</summary>
    public static int Key(CanvasLayout layout, int fontVersion) => HashCode.Combine(layout.Scale, layout.CanvasSize, fontVersion);

    /// <summary>Renders the calls not marked live into the cache; false when there is no texture.</summary>
    public bool Render(DrawList list, ReadOnlySpan<bool> live, RaylibDrawBackend backend, CanvasLayout layout)
    {
        int w = (int)MathF.Ceiling(layout.CanvasSize.X * layout.Scale), h = (int)MathF.Ceiling(layout.CanvasSize.Y * layout.Scale);
        if (!EnsureTarget(w, h)) return false;
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        backend.BeginFrame(layout with { Offset = Vector2.Zero, WindowSize = new Vector2(w, h) });
        Raylib.BeginMode2D(new Camera2D(Vector2.Zero, Vector2.Zero, 0, layout.Scale));
        list.Replay(backend, live, false);
        backend.EndFrame();
        Raylib.EndMode2D();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        return true;
    }

    /// <summary>Copies the cache onto the canvas's place in the current target (window pixels).</summary>
    public void Blit(CanvasLayout layout)
    {
        if (_target.Id == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored upside down.
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), layout.Offset, Color.White);
        Raylib.EndBlendMode();
    }

    private bool EnsureTarget(int w, int h)
    {
        if (w <= 0 || h <= 0) return false;
        if (w == _width && h == _height && _target.Id != 0) return true;
        Release();
        _target = ColorTarget.Load(w, h);
        if (_target.Id == 0)
        {
            _log("numbra: no render texture for the still part of the screen; every frame is drawn whole.");
            Release();
            _failed = true;
            return false;
        }
        _width = w;
        _height = h;
        return true;
    }

    /// <summary>Gives the texture back between frames; the next <see cref="Render"/> makes a new one.</summary>
    public void GiveBack()
    {
        if (_target.Id == 0) return;
        Release();
        // Mesa's software renderer keeps a deleted texture's pixels while it is still bound for
        // drawing, until a later draw binds another: one fully transparent pixel, which changes
        // nothing on the back buffer, is that draw.
        Raylib.DrawRectangle(0, 0, 1, 1, new Color(0, 0, 0, 0));
        Rlgl.DrawRenderBatchActive();
    }

    private void Release()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = default;
        _width = _height = 0;
    }

    public void Dispose() => Release();
}
