using Numbra.Engine.Scene;

/// <summary>What the older menu scenes share: a game controller of their own, and the way into the game.</summary>
internal static class LegacyMenus
{
    /// <summary>A controller for the sound switch and the back key, unless one lives on from an earlier scene.</summary>
    public static void EnsureController()
    {
        if (GameManager.singleton is { IsDestroyed: false }) return;
        new Node("GameManager").AddComponent<GameManager>();
    }

    /// <summary>
    /// Before "GamePlay" builds the game scene: the menus' controller goes, so the game's own one
    /// runs the launch as it does after the logo (a controller kept from the menus would block it).
    /// </summary>
    public static void ReleaseController()
    {
        if (GameManager.singleton is { IsDestroyed: false } old)
        {
            old.node.Destroy();
            GameManager.singleton = null;
        }
    }
}
