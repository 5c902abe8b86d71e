using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.App.Gallery;

/// <summary>The drill's screens: its setup from the mode screen, a drill in play, and its result.</summary>
internal sealed partial class GalleryStage
{
    /// <summary>The setup opened from the mode screen's Drill button, the times tables chosen.</summary>
    public void DrillSetup()
    {
        ModeSelect();
        Press("Canvas/GUI/ModelSelectMenu/BottomBtns/Drill");
        Host.Step(0.3);
        Press("Canvas/GUI/DrillSetup/PresetBtn");
        Host.Step(0.3);
    }

    private void StartDrill()
    {
        DrillSetup();
        Press("Canvas/GUI/DrillSetup/PlayBtn");
        Until(() => GM.GameState == State.LevelStart, "the drill");
    }

    /// <summary>A counted drill in play, its problems left beside its name.</summary>
    public void DrillPlay()
    {
        StartDrill();
        TypeFirstDigit();
    }

    /// <summary>A counted drill answered through: right answers a minute, the first best, the slowest facts.</summary>
    public void DrillResult()
    {
        StartDrill();
        AnswerAllRight();
        Until(() => GM.GameState == State.LevelFinish, "the end of the drill");
        Until(() => !Screens.Revealing, "the end of the reveal", 20);
        Host.Step(1);
    }
}
