using System.Numerics;
using Numbra.Engine.Scene;

namespace Numbra.Engine.Drawing;

/// <summary>
/// The view of the scene: the interface canvas is drawn through it as it is, and it maps the
/// sprite world onto that canvas (its centre at <see cref="position"/>, <see cref="orthographicSize"/>
/// world units from the centre to the top edge). The effect components on its node run their
/// full-screen passes, in component order, after the scene is drawn.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private static readonly PerApp<Camera> _main = new();

    // Every awake camera of the app, so finding the main one never walks the scene tree: it is
    // asked every frame, and most menu scenes have no camera at all.
    private static readonly PerApp<List<Camera>> _cameras = new();

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 6.4f;

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 position;

    /// <summary>Asked for by the depth effect; a flat canvas has no depth of its own to give.</summary>
    public bool depthTextureMode;

    /// <summary>The live camera of the node tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var app = App.CurrentOrNull;
            if (app is null) return null;
            var c = _main.Value;
            if (c is not null && !c.IsDestroyed && c.node.ActiveInHierarchy) return c;
            if (_cameras.Value is not { } cameras) return null;
            foreach (var candidate in cameras)
                if (candidate.node.Tag == MainCameraTag && candidate.node.ActiveInHierarchy)
                {
                    _main.Value = candidate;
                    return candidate;
                }
            return null;
        }
    }

    protected override void Awake() => (_cameras.Value ??= new()).Add(this);

    protected override void OnDestroy() => _cameras.Value?.Remove(this);

    private Vector2 Canvas => App.CanvasSize;

    /// <summary>Canvas units per world unit.</summary>
    public float PixelsPerUnit => orthographicSize <= 0 ? 1 : Canvas.Y / (2 * orthographicSize);

    /// <summary>A world point to a canvas point (y up, as nodes' world rectangles are).</summary>
    public Vector2 WorldToCanvas(Vector2 world) => Canvas / 2 + (world - position) * PixelsPerUnit;

    /// <summary>A canvas point (y up) to the world.</summary>
    public Vector2 CanvasToWorld(Vector2 canvas) => position + (canvas - Canvas / 2) / PixelsPerUnit;

    /// <summary>0..1 on each axis across the view, (0, 0) at its lower left; z passes through.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var c = WorldToCanvas(new Vector2(world.X, world.Y));
        return new Vector3(c.X / Canvas.X, c.Y / Canvas.Y, world.Z);
    }

    /// <summary>A pointer position (canvas units, y down, as the window reports it) to the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = CanvasToWorld(new Vector2(screen.X, Canvas.Y - screen.Y));
        return new Vector3(w.X, w.Y, screen.Z);
    }

    /// <summary>Fills <paramref name="frame"/> with what this camera's effects run after the scene.</summary>
    public void RenderImage(PostFrame frame)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled) continue;
            if (c is IPostEffect effect)
            {
                // Until its Start has run, an effect has neither checked its shader nor been
                // set up by whoever owns it.
                if (c.Started) effect.OnRenderImage(frame);
            }
            else if (c is CameraShaker shaker) frame.ShakeOffset += shaker.Offset;
        }
    }

    /// <summary>The passes of the app's main camera for the frame about to be drawn.</summary>
    public static void Collect(App app, PostFrame frame)
    {
        frame.Clear();
        var previous = App.CurrentOrNull;
        app.MakeCurrent();
        main?.RenderImage(frame);
        if (previous is not null && previous != app) previous.MakeCurrent();
    }
}
