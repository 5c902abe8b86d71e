using Numbra.Engine;

namespace NorvaLib;

/// <summary>Full-screen effects of the main camera; the game only ever switches the hue pass off.</summary>
public class CameraEffect
{
    private static readonly PerApp<CameraEffect> _instance = new();

    public static CameraEffect Instance => _instance.Value ??= new CameraEffect();

    public bool HueEnabled { get; private set; }

    public void HueOff() => HueEnabled = false;
}
