using Numbra.Engine;
using Numbra.Engine.Scene;

/// <summary>What the older menu scenes share: a game controller of their own, and the way into the game.</summary>
public static class LegacyMenus
{
    /// <summary>A controller for the sound switch and the back key, unless one lives on from an earlier scene.</summary>
    public static void EnsureController()
    {
        if (GameManager.singleton is { IsDestroyed: false }) return;
        new Node("GameManager").AddComponent<GameManager>();
    }

    /// <summary>
    /// "GamePlay": the game scene, with a fresh controller so the launch runs as from the logo
    /// (a controller kept from the menus would block the new one).
    /// </summary>
    public static void BuildGamePlay(App app)
    {
        if (GameManager.singleton is { IsDestroyed: false } old)
        {
            old.node.Destroy();
            GameManager.singleton = null;
        }
        GameScene.Build(app);
    }
}
