using System.Numerics;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>A local scale for each window shape, applied once at start.</summary>
public class ScaleConfig : Component
{
    public Vector3 phone_scale = Vector3.One;
    public Vector3 pad_scale = Vector3.One;

    protected override void Start() => Apply();

    public void Apply()
    {
        var s = Helper.Vector3P(phone_scale, pad_scale);
        node.LocalScale = new Vector2(s.X, s.Y);
    }
}
