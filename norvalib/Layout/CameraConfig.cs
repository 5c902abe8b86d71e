using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>The camera's view size for each window shape (x for a phone, y for a pad), set once when made.</summary>
public class CameraConfig : Component
{
    public Vector2 phone_and_pad = new(6.4f, 6.4f);
    private Camera? cam;

    protected override void Awake()
    {
        cam = GetComponent<Camera>();
        ApplyConfig();
    }

    public void ApplyConfig()
    {
        if (cam is not null) cam.orthographicSize = Helper.FloatP(phone_and_pad.X, phone_and_pad.Y);
    }
}
