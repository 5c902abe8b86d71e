using System.Numerics;
using Numbra.Engine;

namespace NorvaLib;

public static partial class Helper
{
    public enum PlatForm { PHONE = 0, PAD = 1 }

    /// <summary>Widest shape (width over height) still counted as a phone.</summary>
    public const float PhoneMaxAspect = 0.74f;

    /// <summary>The window's shape, asked afresh each call: tall is a phone, anything wider a pad.</summary>
    public static PlatForm GetPlatForm()
    {
        var s = ScreenSize();
        if (s.Y <= 0) return PlatForm.PAD;
        return s.X / s.Y <= PhoneMaxAspect ? PlatForm.PHONE : PlatForm.PAD;
    }

    public static float FloatP(float phoneNum, float padNum) => GetPlatForm() == PlatForm.PHONE ? phoneNum : padNum;

    public static Vector2 Vector2P(Vector2 phone_vec, Vector2 pad_vec) => GetPlatForm() == PlatForm.PHONE ? phone_vec : pad_vec;

    public static Vector3 Vector3P(Vector3 phone_vec, Vector3 pad_vec) => GetPlatForm() == PlatForm.PHONE ? phone_vec : pad_vec;
}
