using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>
/// Puts the progress features into a built game: the answer history, the daily run and
/// practice, the statistics screen and its buttons on the home and result screens.
/// </summary>
public static class ProgressFeatures
{
    public static void Attach(App app, bool openStats)
    {
        var store = HistoryStore.Open(app.DataDirectory);
        store.DrainLog(app.Log.Info);
        var root = new Node("Progress");
        // The recorder first: at a level's end it hands the level to the store before the runs read it back.
        root.AddComponent<AnswerRecorder>().Store = store;
        var side = root.AddComponent<SideRun>();
        side.Store = store;
        var drill = root.AddComponent<DrillRun>();
        drill.Store = store;
        drill.Presets = DrillPresetStore.Load(app.DataDirectory, app.Log.Info);
        // The app can end without its scene being destroyed: reads and writes in flight finish first.
        app.Disposing += () =>
        {
            // A level still going when the window closes keeps its answers.
            GameManager.singleton?.LeaveLevel();
            side.WaitLookUps();
            store.Dispose();
            // A level written on the way out that failed still says so.
            store.DrainLog(app.Log.Info);
        };

        var gui = GUIManager.Instance ?? throw new InvalidOperationException("the game scene has no screens");
        ProgressPanels.BuildHome(gui.homeMenu);
        // On the always-active root, so it hears the level end that first shows the result panel.
        ProgressPanels.BuildResult(gui.Result, root.AddComponent<ProgressResult>());
        var stats = ProgressPanels.BuildStats(gui.node);
        stats.Store = store;
        DrillPanels.Build(gui, drill);
        if (openStats) root.AddComponent<OpenStatsAtHome>();
    }
}
