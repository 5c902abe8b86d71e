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

    /// <summary>The first preset, the two-minute sprint, its longer numbers in the rows and a first digit typed.</summary>
    public void DrillSprintPlay()
    {
        ModeSelect();
        Press("Canvas/GUI/ModelSelectMenu/BottomBtns/Drill");
        Host.Step(0.3);
        Press("Canvas/GUI/DrillSetup/PlayBtn");
        Until(() => GM.GameState == State.LevelStart, "the drill");
        TypeFirstDigit();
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

    /// <summary>A timed drill of differences that may be negative: the minus key on the keypad, a minus typed.</summary>
    public void DrillNegativePlay()
    {
        Home();
        DrillRun.Instance!.Begin(DrillStart.Find((DrillPresetStore?)null, "sub=0-20,0-50;neg=yes;time=60", out _)!);
        GM.GameState = State.PreStart;
        Until(() => GM.GameState == State.LevelStart, "the drill");
        Host.Step(1.5);
        Press("Canvas/HUD/Keypad/Row3/Minus");
        Host.Step(0.1);
    }

    /// <summary>The statistics opened over a drill's result: that preset's answers alone.</summary>
    public void DrillStats()
    {
        DrillResult();
        Press("Canvas/GUI/GameSuccessMenu/StatsBtn");
        Host.Step(0.2);
        StatsScreen.Instance?.Background?.Wait(TimeSpan.FromSeconds(20));
        Host.Step(1.5);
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
