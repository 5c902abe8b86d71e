using System.Collections;
using Numbra.Engine;
using Numbra.Engine.Storage;
using Numbra.Engine.UI;

namespace NorvaLib;

public static partial class Helper
{
    /// <summary>Loads a picture from the shipped data folder and hands it to <paramref name="callback"/>.</summary>
    public static IEnumerator LoadSpriteAsny(string url, Action<Sprite?>? callback)
    {
        var path = FileUtil.streamingAssetPath + url;
        byte[]? bytes = null;
        string? error = null;
        try { bytes = GameIO.ReadBytes(path, MaxPictureBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
        }
        yield return null; // a file request completes on a later frame, like any other
        if (error is not null) App.Current.Log.Info(error);
        Sprite? sprite = null;
        if (bytes is not null && App.Current.TextureLoader(bytes) is { } texture)
        {
            texture.ClampWrap = true;
            sprite = Sprite.FromTexture(url, texture);
        }
        callback?.Invoke(sprite);
    }

    /// <summary>Loads pictures one after another into the shared cache, then calls back.</summary>
    public static IEnumerator LoadSpritesAsny(IReadOnlyList<string> urls, Action? callback)
    {
        yield return null;
        var cache = TextureCache.GetInstance();
        foreach (var url in urls)
        {
            yield return LoadSpriteAsny(url, sp =>
            {
                if (sp is not null && !cache.IsContains(url)) cache.AddSprite(url, sp);
            });
        }
        callback?.Invoke();
    }

    /// <summary>A picture or a downloaded file larger than this is refused.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    /// <summary>Downloads <paramref name="url"/> to <paramref name="file_path"/>; a failure leaves no file and says nothing.</summary>
    public static IEnumerator DownLoadFile(string url, string file_path)
    {
        var op = App.Current.Http.Get(url, MaxPictureBytes);
        yield return op;
        if (op.IsError) yield break;
        CreateDirectoryOnPath(file_path);
        AtomicFile.WriteAllBytes(file_path, op.Bytes);
        App.Current.Log.Debug("downloaded at :" + file_path);
        yield return null;
    }

    /// <summary>Creates the folder part of a '/'-separated path (all parts but the last).</summary>
    public static void CreateDirectoryOnPath(string file_name)
    {
        var parts = file_name.Split('/');
        var dir = string.Concat(parts.Take(parts.Length - 1).Select(p => p + "/"));
        if (dir.Length > 0 && !Directory.Exists(dir)) Directory.CreateDirectory(dir);
    }
}
