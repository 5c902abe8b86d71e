namespace NorvaLib;

/// <summary>One game of the promotion list: its icon's path and its store ids.</summary>
[Serializable]
public class MorePart
{
    public string url = "";
    public string apple_id = "";
    public string package_name = "";

    public string APPLE_STORE_URL => "itms-apps://" + StoreSettings.AppleStoreHost + "/app/id" + apple_id;

    public string PLAYSTORE_LINK => "market://details?id=" + package_name;

    public string AMAZON_LINK => AppInfo.AmazonLink(package_name);

    /// <summary>The page a desktop opens: the store's web page (the Amazon one for an Amazon build).</summary>
    public string WebLink(AppInfo.AndroidStore store) =>
        store == AppInfo.AndroidStore.Amazon ? AMAZON_LINK : "https://" + StoreSettings.PlayStoreHost + "/store/apps/details?id=" + package_name;
}
