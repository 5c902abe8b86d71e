using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>
/// Loads the scene's pictures into the texture cache when the scene starts, puts each on its
/// object, then announces "load_res_end".
/// </summary>
public class ResLoader : Singleton<ResLoader>
{
    public const string LoadResEnd = "load_res_end";

    public LoadAsset[] loadAssets = Array.Empty<LoadAsset>();
    private bool started;

    /// <summary>Adds a picture for an image; only before the component starts.</summary>
    public void AddLoadAsset(string url, Numbra.Engine.Scene.Node obj)
    {
        if (started) return;
        var grown = new LoadAsset[loadAssets.Length + 1];
        Array.Copy(loadAssets, grown, loadAssets.Length);
        grown[^1] = new LoadAsset { assetType = LoadAsset.AssetType.Picture, url = url, obj = obj };
        loadAssets = grown;
    }

    protected override void Start()
    {
        started = true;
        var urls = new List<string>(loadAssets.Length);
        foreach (var asset in loadAssets) urls.Add(asset.url);
        StartCoroutine(Helper.LoadSpritesAsny(urls, OnLoaded), "LoadSpritesAsny");
    }

    private void OnLoaded()
    {
        var cache = TextureCache.GetInstance();
        foreach (var asset in loadAssets)
        {
            if (!cache.IsContains(asset.url) || asset.obj is null) continue;
            var sprite = cache.GetSprite(asset.url);
            if (asset.assetType == LoadAsset.AssetType.Picture)
            {
                if (asset.obj.GetComponent<Image>() is { } image) image.sprite = sprite;
            }
            else
            {
                // There are no 3D objects in this game: a model's picture has nowhere to go.
                App.Log.Info("no material to take " + asset.url);
            }
        }
        App.Events.Broadcast(LoadResEnd);
    }
}
