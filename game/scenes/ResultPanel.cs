using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>The result panel and the leaderboard view.</summary>
public static class ResultPanel
{
    public static void Build(Node gui, GUIManager screens, UIManager ui)
    {
        // Being written: placeholders so the screen controller has its panel.
        screens.gameSuccessMenu = Ui.Fill("GameSuccessMenu", gui);
        screens.gameSuccessMenu.SetActive(false);
        screens.particle_contain = new Node("Fireworks", gui);
        screens.rankBtn = new Node("RankBtn", gui);
        screens.restartBtn = new Node("RestartBtn", gui);
        screens.modeBtn = new Node("ModeBtn", gui);
        screens.shareBtn = new Node("ShareBtn", gui);
    }
}
