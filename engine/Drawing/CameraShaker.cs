using System.Numerics;
using Numbra.Engine.Scene;

namespace Numbra.Engine.Drawing;

/// <summary>
/// Shakes the camera it sits on: each shake fades in, then out, moving the picture along a
/// smooth wandering path. Magnitude 1 moves it about <see cref="UnitsPerMagnitude"/> canvas
/// units; roughness 1 wanders about <see cref="WobblesPerRoughness"/> times a second. Runs on
/// unscaled time, so a paused game still finishes its shake.
/// </summary>
public sealed class CameraShaker : Component
{
    public const float UnitsPerMagnitude = 14f;
    public const float WobblesPerRoughness = 9f;
    private const int MaxShakes = 8;

    private static readonly PerApp<CameraShaker> _instance = new();

    private readonly Shake[] _shakes = new Shake[MaxShakes];
    private int _count;

    private struct Shake
    {
        public float Magnitude, Roughness, FadeIn, FadeOut, Age, Seed;
    }

    /// <summary>The shaker of the running app (the one on the main camera), or null.</summary>
    public static CameraShaker? Instance
    {
        get
        {
            var s = _instance.Value;
            if (s is not null && !s.IsDestroyed) return s;
            s = App.CurrentOrNull?.Scenes.FindObjectOfType<CameraShaker>();
            if (s is not null) _instance.Value = s;
            return s;
        }
    }

    /// <summary>This frame's offset of the picture, in canvas units.</summary>
    public Vector2 Offset { get; private set; }

    public int ShakeCount => _count;

    public void ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime)
    {
        if (!App.Motion.Shakes) return;
        if (_count == MaxShakes) _count--; // the oldest is dropped below
        for (int i = _count; i > 0; i--) _shakes[i] = _shakes[i - 1];
        _shakes[0] = new Shake
        {
            Magnitude = magnitude, Roughness = roughness,
            FadeIn = Math.Max(0, fadeInTime), FadeOut = Math.Max(0, fadeOutTime),
            Seed = (float)Random.Shared.NextDouble() * 100f,
        };
        _count++;
    }

    protected internal override void Update()
    {
        if (_count == 0)
        {
            Offset = Vector2.Zero;
            return;
        }
        float dt = (float)App.Clock.UnscaledDeltaTime;
        var sum = Vector2.Zero;
        int kept = 0;
        for (int i = 0; i < _count; i++)
        {
            var s = _shakes[i];
            s.Age += dt;
            float total = s.FadeIn + s.FadeOut;
            if (s.Age >= total) continue;
            float weight = s.Age < s.FadeIn ? s.Age / s.FadeIn : 1 - (s.Age - s.FadeIn) / Math.Max(s.FadeOut, 1e-4f);
            float t = (s.Seed + s.Age) * s.Roughness * WobblesPerRoughness;
            // Two sums of incommensurate sines: smooth, never quite repeating.
            var wobble = new Vector2(
                MathF.Sin(t * 1.00f) * 0.6f + MathF.Sin(t * 2.37f + 1.3f) * 0.4f,
                MathF.Sin(t * 1.21f + 2.1f) * 0.6f + MathF.Sin(t * 2.93f + 0.4f) * 0.4f);
            sum += wobble * (s.Magnitude * UnitsPerMagnitude * weight);
            _shakes[kept++] = s;
        }
        _count = kept;
        Offset = sum;
    }
}
