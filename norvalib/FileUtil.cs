using Numbra.Engine;

namespace NorvaLib;

public static class FileUtil
{
    /// <summary>The read-only data folder (the shipped assets), followed by "/".</summary>
    public static string streamingAssetPath => App.Current.Resources.AssetsDirectory.TrimEnd('/') + "/";
}
