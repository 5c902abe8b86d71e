using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The home screen's settings: sound on or off (kept in the save file), the language (follow the
/// system or one of the game's languages; it applies at once), full screen, reduced motion and
/// the size of running text (screens of running text take it as they are next shown). The back
/// key closes the panel.
/// </summary>
public class SettingsPanelController : Component, IScreen
{
    public Node? panel;
    public Text? sound_text;
    public Text? full_screen_text;
    public Button? language_button;
    public Text? language_text;
    public Text? reduced_motion_text;
    public Image[] text_size_marks = Array.Empty<Image>();
    public Button? first_button;

    // Set while the scene is rebuilt in a new language, so the rebuilt panel opens where the player left it.
    private static readonly PerApp<string> _reopen = new();

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Awake() => panel?.SetActive(false);

    protected override void Start()
    {
        if (_reopen.Value is null || panel is null) return;
        _reopen.Value = null;
        // Back where the player was: no sound, no pop, the keyboard on the Language button.
        _reopened = true;
        App.ScreenStack.Enter(this);
        _reopened = false;
        FocusLanguage();
    }

    /// <summary>The keyboard back on the Language button, as the list of languages closes.</summary>
    public void FocusLanguage()
    {
        if (IsOpen && language_button is not null) App.Input.SetFocus(language_button);
    }

    private bool _reopened;

    public void Open()
    {
        if (panel is null || IsOpen) return;
        App.ScreenStack.Enter(this);
    }

    Component IScreen.Owner => this;

    void IScreen.OnBack() => Close();

    void IScreen.OnEnter()
    {
        panel!.SetActive(true);
        Refresh();
        if (_reopened) return;
        SoundManager.Instance?.PlayClickSound();
        panel.LocalScale = new System.Numerics.Vector2(0.9f, 0.9f);
        panel.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
        if (first_button is not null) App.Input.SetFocus(first_button);
    }

    public void Close()
    {
        if (IsOpen) App.ScreenStack.Leave(this);
    }

    void IScreen.OnLeave()
    {
        SoundManager.Instance?.PlayClickSound();
        panel!.SetActive(false);
    }

    public void ToggleSound()
    {
        SoundManager.Instance?.PlayClickSound();
        if (GameManager.singleton is not { } gm) return;
        gm.isMusicOn = !gm.isMusicOn;
        gm.Save();
        SoundManager.ApplyMusicSwitch(gm.isMusicOn);
        Refresh();
    }

    public void ChooseLanguage(string choice)
    {
        SoundManager.Instance?.PlayClickSound();
        int before = Languages.Current;
        PlayerSettings.ChooseLanguage(App, choice);
        if (Languages.Current == before)
        {
            Refresh();
            return;
        }
        // Every text is made from the table as its screen is built: building the scene again
        // shows them all in the new language. The game manager and the player's data live on.
        _reopen.Value = choice;
        App.Scenes.LoadScene(App.Scenes.ActiveSceneName ?? GameScene.Name);
    }

    public void ToggleFullScreen()
    {
        SoundManager.Instance?.PlayClickSound();
        PlayerSettings.FullScreen = !App.FullScreen;
        Refresh();
    }

    public void ToggleReducedMotion()
    {
        SoundManager.Instance?.PlayClickSound();
        PlayerSettings.ReducedMotion = !App.Motion.Reduced;
        Refresh();
    }

    public void ChooseTextSize(int percent)
    {
        SoundManager.Instance?.PlayClickSound();
        PlayerSettings.TextSize = percent;
        Refresh();
    }

    public void Refresh()
    {
        bool music = GameManager.singleton?.isMusicOn ?? true;
        ShowToggle(sound_text, music);
        _shownFullScreen = App.FullScreen;
        ShowToggle(full_screen_text, _shownFullScreen);
        ShowToggle(reduced_motion_text, App.Motion.Reduced);
        for (int i = 0; i < text_size_marks.Length; i++)
            ShowChoice(text_size_marks[i], PlayerSettings.TextSizes[i] == (int)MathF.Round(App.TextScale * 100));
        // The button names the choice: following the system, or a language in its own name.
        int choice = Array.IndexOf(Languages.Codes, PlayerSettings.Language);
        if (language_text is not null) language_text.text = choice >= 0 ? Languages.Names[choice] : Phrases.FollowSystem.Text;
    }

    /// <summary>A chosen pill is lit gold with dark text, as a switch that is on.</summary>
    private static void ShowChoice(Image pill, bool chosen)
    {
        pill.color = chosen ? Palette.Gold : OffPill;
        if (pill.node.GetComponentInChildren<Text>() is { } label) label.color = chosen ? Palette.Ink : Color.white;
    }

    /// <summary>A switch says its state in its label and its colour: lit as the chosen language is when on.</summary>
    private static void ShowToggle(Text? label, bool on)
    {
        if (label is null) return;
        label.text = on ? Phrases.On.Text : Phrases.Off.Text;
        label.color = on ? Palette.Ink : new Color(1, 1, 1, 0.7f);
        if (label.node.Parent?.GetComponent<Image>() is { } pill) pill.color = on ? Palette.Gold : OffPill;
    }

    public static readonly Color OffPill = new(1, 1, 1, 0.12f);

    private bool _shownFullScreen;

    // F11 (or the desktop) can change full screen while the panel is open: the switch follows it.
    protected override void Update()
    {
        if (IsOpen && _shownFullScreen != App.FullScreen) Refresh();
    }
}
