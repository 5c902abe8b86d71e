using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>The home, mode select and stage panels, and the backdrop behind the menus.</summary>
public static class MenuPanels
{
    public static void Build(Node gui, GUIManager screens, UIManager ui)
    {
        // Being written: placeholders so the screen controller has its panels.
        screens.bg = Ui.Fill("Bg", gui);
        screens.bg.SetActive(false);
        screens.homeMenu = Ui.Fill("HomeMenu", gui);
        screens.modelSelectMenu = Ui.Fill("ModelSelectMenu", gui);
        screens.modelSelectMenu.SetActive(false);
        screens.missionSelectMenu = Ui.Fill("MissionSelectMenu", gui);
        screens.missionSelectMenu.SetActive(false);
    }
}
