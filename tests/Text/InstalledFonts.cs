namespace Numbra.Tests.Text;

/// <summary>Fonts the tests look for on the machine; CI installs fonts-noto-cjk and fonts-dejavu-core.</summary>
internal static class InstalledFonts
{
    public const string NotoSansCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    public const int NotoSimplifiedChineseFace = 2;
    public const string DejaVuSans = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    // Not installed on CI; tests using these always skip when they are absent.
    public const string DroidSansFallback = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";
    public const string WenQuanYiMicroHei = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";

    public static bool OnCi =>
        string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
