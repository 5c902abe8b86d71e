using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>One picture for <see cref="ResLoader"/> to load and the object that receives it.</summary>
[Serializable]
public class LoadAsset
{
    public enum AssetType { Picture = 0, Modle = 1 }

    public AssetType assetType;

    /// <summary>The picture's path under the shipped data folder; also its key in the texture cache.</summary>
    public string url = "";

    public Node? obj;
}
