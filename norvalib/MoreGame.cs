using System.Collections;
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Storage;
using Numbra.Engine.Timing;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// The cross-promotion button: fetches the maker's list of other games and their icons (kept in
/// the data folder for offline starts), then shows one icon after another, growing in, holding,
/// shrinking out. A tap opens the shown game's store page. Hidden until its list and icons are
/// ready, and for good when no promotion server is set.
/// </summary>
public class MoreGame : Numbra.Engine.Scene.Component
{
    public const string ListFileName = "moregame.json";
    public const string ListPath = "moregame/moregame.json";

    /// <summary>The icons' folder in the data folder; nothing from the list is written anywhere else.</summary>
    public const string IconFolder = "moregame";

    public const int MaxListBytes = 64 * 1024;
    public const int MaxIconBytes = 2 * 1024 * 1024;

    /// <summary>An icon is drawn small: a larger picture is refused before it is decoded.</summary>
    public const int MaxIconSide = 512;

    /// <summary>All icons together, decoded: sixteen at full size (16 MB of RGBA), whatever the list holds.</summary>
    public const long MaxTotalPixels = 16L * MaxIconSide * MaxIconSide;

    /// <summary>An icon that could not be had is asked for again after this, then twice as long each time.</summary>
    public const float FirstRetrySeconds = 30f;
    public const float MaxRetrySeconds = 600f;

    private static readonly PerApp<MoreGame> _instance = new();

    public static MoreGame? Instance => _instance.Value;

    public MoreGameConfig? more_config;
    public float icon_scale = 1f;
    public readonly Dictionary<string, Sprite> load_sprites = new();
    public Image? img;
    public Button? button;
    public int index;
    public string open_url = "";
    private float retry_seconds = FirstRetrySeconds;

    /// <summary>The promotion server's address ("" when none is set), ending with "/".</summary>
    public static string BaseUrl
    {
        get
        {
            var url = App.CurrentOrNull?.Setting("promo_url").Trim() ?? "";
            if (url.Length == 0 || !App.IsWebLink(url)) return "";
            return url.EndsWith('/') ? url : url + "/";
        }
    }

    protected override void Awake()
    {
        _instance.Value = this;
        img = GetComponent<Image>();
        button = GetComponent<Button>();
        load_sprites.Clear();
        open_url = StoreSettings.GamesPage;
    }

    protected override void OnEnable()
    {
        node.LocalScale = Vector2.Zero;
        if (AppInfo.TryLoad() is not { no_use_moregame: true }) Invoke(nameof(StartLoadImage), 0.4f, StartLoadImage);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(StartLoadImage));
        CancelInvoke(nameof(RetryIcons));
        StopCoroutine(nameof(LoadMoreGameImage));
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this) _instance.Value = null;
    }

    public void StartLoadImage()
    {
        StopCoroutine(nameof(LoadMoreGameImage));
        if (node.ActiveInHierarchy) StartCoroutine(LoadMoreGameImage(), nameof(LoadMoreGameImage));
    }

    public void OnClickBtn()
    {
        AnalyticsManager.GetInstance().Log("ClickMoreGame");
        App.OpenUrl(open_url);
    }

    /// <summary>Where an entry's icon is kept, or null when its path would leave the icon folder.</summary>
    public static string? LocalPath(string url)
    {
        if (!MoreGameConfig.IsSafeIconPath(url)) return null;
        var root = Path.GetFullPath(Path.Combine(App.Current.DataDirectory, IconFolder));
        var full = Path.GetFullPath(Path.Combine(root, url));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private string CachedListPath => Path.Combine(App.DataDirectory, ListFileName);

    public IEnumerator LoadMoreGameImage()
    {
        var base_url = BaseUrl;
        if (base_url.Length == 0) yield break; // no promotion server: the button stays hidden
        var request = App.Http.Get(base_url + ListPath, MaxListBytes);
        yield return request;

        MoreGameConfig? config = null;
        if (!request.IsError)
        {
            var text = request.Text;
            config = MoreGameConfig.Parse(text, App.Log.Info);
            if (config is not null) Keep(CachedListPath, () => AtomicFile.WriteAllText(CachedListPath, text));
            else App.Log.Info("moregame: the reply is not a promotion list; it is ignored");
        }
        if (!string.IsNullOrEmpty(request.Error)) App.Log.Info("moregame: " + request.Error);
        if (config is null && SafeFile.TryReadAllText(CachedListPath, MaxListBytes) is { } saved)
            config = MoreGameConfig.Parse(saved, App.Log.Info);
        if (config is null) yield break;
        more_config = config;
        // Only the current list's icons stay, on disk and in memory.
        var current = IconUrls(config);
        foreach (var key in load_sprites.Keys.Where(k => !current.Contains(k)).ToList()) load_sprites.Remove(key);
        PruneIcons(config);

        yield return DownLoadMoreGameFile(config);
        yield return WaitForEndOfFrame.Instance;
        StartCoroutine(LoadSpritesAsny(IconUrls(config), OnIconsLoaded), nameof(LoadSpritesAsny));
    }

    private static List<string> IconUrls(MoreGameConfig config)
    {
        var urls = new List<string>(config.all_parts.Length);
        foreach (var part in config.all_parts) urls.Add(part.url);
        return urls;
    }

    /// <summary>The icons of the list that are not shown yet (never fetched, refused, or failed to load).</summary>
    private bool MissingIcons(MoreGameConfig config)
    {
        foreach (var part in config.all_parts)
            if (!load_sprites.ContainsKey(part.url) && LocalPath(part.url) is not null) return true;
        return false;
    }

    /// <summary>Fetches again what is still missing, less often each time; the list itself is not asked for again.</summary>
    public void RetryIcons()
    {
        if (more_config is not { } config || !node.ActiveInHierarchy) return;
        StartCoroutine(RetryMissing(config), nameof(RetryIcons));
    }

    private IEnumerator RetryMissing(MoreGameConfig config)
    {
        yield return DownLoadMoreGameFile(config);
        yield return LoadSpritesAsny(IconUrls(config), OnIconsLoaded);
    }

    /// <summary>
    /// Removes from the icon folder every file the current list does not name, so the folder holds
    /// one list's icons however many lists came before. Links are not followed.
    /// </summary>
    public static void PruneIcons(MoreGameConfig config)
    {
        var app = App.Current;
        var root = Path.GetFullPath(Path.Combine(app.DataDirectory, IconFolder));
        if (!Directory.Exists(root) || DataFolder.IsLink(root)) return;
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var part in config.all_parts)
            if (LocalPath(part.url) is { } local) keep.Add(local);
        try
        {
            Prune(root, keep);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            app.Log.Info("moregame: could not tidy the icon folder: " + e.Message);
        }
    }

    private static void Prune(string folder, HashSet<string> keep)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder).ToList())
        {
            // A link goes as the link itself, whatever it points at: no icon is read through one.
            if (DataFolder.IsLink(entry) || !Directory.Exists(entry))
            {
                if (DataFolder.IsLink(entry) || !keep.Contains(entry)) File.Delete(entry);
                continue;
            }
            Prune(entry, keep);
            if (!Directory.EnumerateFileSystemEntries(entry).Any()) Directory.Delete(entry);
        }
    }

    private void OnIconsLoaded()
    {
        if (more_config is { } config && MissingIcons(config))
        {
            CancelInvoke(nameof(RetryIcons));
            Invoke(nameof(RetryIcons), retry_seconds, RetryIcons);
            retry_seconds = Math.Min(retry_seconds * 2, MaxRetrySeconds);
        }
        else retry_seconds = FirstRetrySeconds;
        if (button is not null)
        {
            // One binding however often the list loads.
            button.RemoveAllListeners();
            button.AddListener(OnClickBtn);
        }
        StopCoroutine(nameof(MoreGameAni));
        StartCoroutine(MoreGameAni(), nameof(MoreGameAni));
    }

    public IEnumerator DownLoadMoreGameFile(MoreGameConfig config)
    {
        var base_url = BaseUrl;
        foreach (var part in config.all_parts)
        {
            var local = LocalPath(part.url);
            if (local is null) continue;
            if (File.Exists(local))
            {
                yield return null;
                continue;
            }
            var request = App.Http.Get(base_url + part.url, MaxIconBytes);
            yield return request;
            if (request.IsError)
            {
                App.Log.Info("moregame: icon " + part.url + ": " + request.Error);
                continue;
            }
            if (PictureProblem(request.Bytes) is { } problem)
            {
                App.Log.Info("moregame: icon " + part.url + " " + problem + "; it is ignored");
                continue;
            }
            bool kept = Keep(local, () =>
            {
                var root = DataFolder.Subfolder(App.DataDirectory, IconFolder, App.Log.Info);
                Directory.CreateDirectory(Path.GetDirectoryName(local)!);
                // A link planted on the way would carry the picture out of the data folder.
                if (DataFolder.HasLinkBelow(root, local)) throw new IOException("a link on the way to " + local);
                AtomicFile.WriteAllBytes(local, request.Bytes);
            });
            if (kept) App.Log.Debug("downloaded at :" + local);
            yield return null;
        }
    }

    public IEnumerator LoadSpritesAsny(IReadOnlyList<string> urls, Action? callback)
    {
        yield return null;
        foreach (var url in urls)
        {
            if (load_sprites.ContainsKey(url) || LocalPath(url) is not { } local) continue;
            yield return LoadSpriteAsny(url, local, null);
        }
        callback?.Invoke();
        yield return null;
    }

    public IEnumerator LoadSpriteAsny(string key, string url, Action? callback)
    {
        var status = SafeFile.TryReadAllBytes(url, MaxIconBytes, out var bytes, out var problem);
        if (status == FileStatus.Ok && !load_sprites.ContainsKey(key))
        {
            problem = PictureProblem(bytes);
            PictureInfo.TryGetSize(bytes, out int w, out int h);
            long loaded = LoadedPixels;
            if (problem is null && loaded + (long)w * h > MaxTotalPixels)
            {
                // Not the file's fault: it stays, and is shown when the list is smaller.
                App.Log.Info($"moregame: icon {key} not loaded: the icons shown already take {loaded} of {MaxTotalPixels} pixels");
            }
            else if (problem is null && App.TextureLoader(bytes) is { } texture)
            {
                load_sprites[key] = Sprite.FromTexture(key, texture);
            }
            else
            {
                // A kept icon that cannot be shown is fetched afresh at the next try.
                App.Log.Info("moregame: icon " + key + " not loaded: " + (problem ?? "it does not decode") + "; it is fetched again later");
                Forget(url);
            }
        }
        else if (status is FileStatus.TooLarge or FileStatus.NotRegular)
        {
            App.Log.Info("moregame: icon " + key + " not loaded: " + problem + "; it is fetched again later");
            Forget(url);
        }
        else if (status == FileStatus.Unreadable)
        {
            App.Log.Info("moregame: icon " + key + " not loaded: " + problem);
        }
        callback?.Invoke();
        yield return null;
    }

    /// <summary>The pixels of the icons loaded, decoded.</summary>
    public long LoadedPixels
    {
        get
        {
            long total = 0;
            foreach (var sprite in load_sprites.Values)
                if (sprite.Texture is { } t) total += (long)t.Width * t.Height;
            return total;
        }
    }

    private void Forget(string path)
    {
        try
        {
            if (Directory.Exists(path) && !DataFolder.IsLink(path)) Directory.Delete(path, recursive: true);
            else File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Info("moregame: could not remove " + path + ": " + e.Message);
        }
    }

    public IEnumerator MoreGameAni()
    {
        var info = AppInfo.TryLoad();
        var own = info?.apple_id ?? "";
        var store = info?.androidStore ?? AppInfo.AndroidStore.Google;
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            var parts = more_config?.all_parts ?? Array.Empty<MorePart>();

            // This game's own entry is skipped, and so is one whose icon never arrived.
            int shown = -1;
            for (int tries = 0; tries < parts.Length; tries++)
            {
                if (index >= parts.Length) index = 0;
                var candidate = parts[index];
                if (candidate.apple_id != own && load_sprites.ContainsKey(candidate.url))
                {
                    shown = index;
                    break;
                }
                index++;
            }
            if (shown < 0) yield break;

            var part = parts[shown];
            open_url = part.WebLink(store);
            if (img is not null) img.sprite = load_sprites[part.url];
            index = shown + 1 >= parts.Length ? 0 : shown + 1;
            yield return ScaleBig(0.3f);
            yield return new WaitForSeconds(3f);
            yield return ScaleSmall(0.3f);
            yield return new WaitForSeconds(0.5f);
        }
    }

    public IEnumerator ScaleBig(float scale_time) => Scale(scale_time, 0, icon_scale);

    public IEnumerator ScaleSmall(float scale_time) => Scale(scale_time, icon_scale, 0);

    private IEnumerator Scale(float scale_time, float from, float to)
    {
        float elapsed = 0;
        while (elapsed < scale_time)
        {
            elapsed += App.Clock.DeltaTime;
            float factor = Math.Min(elapsed / scale_time, 1f);
            float s = from + (to - from) * factor;
            node.LocalScale = new Vector2(s, s);
            yield return null;
        }
    }

    /// <summary>Null for a PNG or JPEG of at most <see cref="MaxIconSide"/> pixels a side, read from its header; else what is wrong.</summary>
    public static string? PictureProblem(ReadOnlySpan<byte> bytes)
    {
        if (!PictureInfo.TryGetSize(bytes, out int w, out int h)) return "is not a picture";
        if (w > MaxIconSide || h > MaxIconSide) return $"is {w} x {h} pixels, more than {MaxIconSide} x {MaxIconSide}";
        return null;
    }

    private bool Keep(string path, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            App.Log.Info("moregame: could not keep " + path + ": " + e.Message);
            return false;
        }
    }
}
