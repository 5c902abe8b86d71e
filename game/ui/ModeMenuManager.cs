using Numbra.Game.Audio;
using Numbra.Engine.Audio;
using NorvaLib;

/// <summary>
/// The older arithmetic menu: each operation button notes its number and opens "GamePlay"; the
/// number does not steer the questions, which always mix the four operations.
/// </summary>
public class ModeMenuManager : Numbra.Engine.Scene.Component
{
    public const string GamePlayScene = "GamePlay";

    private AudioClip? clickSound;

    protected override void Start() => clickSound = App.Resources.Load<AudioClip>(SoundNames.Click);

    public void AdditionMode() => Choose(1);
    public void SubtractionMode() => Choose(2);
    public void MultiplicationMode() => Choose(3);
    public void DivisionMode() => Choose(4);
    public void MixMode() => Choose(5);

    public void BackButton()
    {
        App.Scenes.LoadScene(MainMenuScene.Name);
        Helper.PlaySound(clickSound);
    }

    private void Choose(int mode)
    {
        if (GameManager.singleton is { } gm) gm.currentMode = mode;
        App.Scenes.LoadScene(GamePlayScene);
        Helper.PlaySound(clickSound);
    }
}
