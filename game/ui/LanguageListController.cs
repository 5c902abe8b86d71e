using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;

/// <summary>
/// The list of languages over the settings: the player's choice is lit and has the keyboard; a
/// choice closes the list and applies at once; the back key closes it without a change.
/// </summary>
public class LanguageListController : Component, IScreen
{
    public Node? panel;
    public Image[] marks = Array.Empty<Image>();
    public SettingsPanelController? settings;

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Awake() => panel?.SetActive(false);

    public void Open()
    {
        if (panel is null || IsOpen) return;
        App.ScreenStack.Enter(this);
    }

    Component IScreen.Owner => this;

    void IScreen.OnBack() => Close();

    void IScreen.OnEnter()
    {
        SoundManager.Instance?.PlayClickSound();
        panel!.SetActive(true);
        int chosen = Array.IndexOf(PlayerSettings.LanguageChoices, PlayerSettings.Language);
        for (int i = 0; i < marks.Length; i++)
        {
            marks[i].color = i == chosen ? Palette.Gold : SettingsPanelController.OffPill;
            if (marks[i].node.GetComponentInChildren<Text>() is { } label) label.color = i == chosen ? Palette.Ink : Color.white;
        }
        if (chosen >= 0 && marks[chosen].GetComponent<Button>() is { } button) App.Input.SetFocus(button);
    }

    public void Close()
    {
        if (IsOpen) App.ScreenStack.Leave(this);
    }

    void IScreen.OnLeave()
    {
        panel!.SetActive(false);
        settings?.FocusLanguage();
    }

    public void Choose(string choice)
    {
        Close();
        settings?.ChooseLanguage(choice);
    }
}
