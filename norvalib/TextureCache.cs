/*
 * Keeps sprites in a dictionary reached through GetInstance, which makes the cache on first use
 * and stores it in a PerApp slot.
 */
using Numbra.Engine;
using Numbra.Engine.UI;

namespace NorvaLib;

/// <summary>Loaded pictures by key; entries leave only when removed or cleared.</summary>
public class TextureCache
{
    private static readonly PerApp<TextureCache> _instance = new();
    private readonly Dictionary<string, Sprite> sprite_cache = new();

    public static TextureCache GetInstance() => _instance.Value ??= new TextureCache();

    public void Init() { }

    /// <summary>
    /// Throws when the key is already held, so check IsContains or remove the old entry first.
    /// </summary>
    public void AddSprite(string key, Sprite sp) => sprite_cache.Add(key, sp);

    public void RemoveSprite(string key) => sprite_cache.Remove(key);

    public bool IsContains(string key) => sprite_cache.ContainsKey(key);

    /// <summary>
    /// Throws for an unknown key; ResLoader asks IsContains first.
    /// </summary>
    public Sprite GetSprite(string key) => sprite_cache[key];

    public void Clear() => sprite_cache.Clear();

    public int Count => sprite_cache.Count;
}
