using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The home screen's settings: sound on or off (kept in the save file), the language (follow the
/// system, Chinese, English; it takes effect at the next start) and full screen. The back key
/// closes the panel.
/// </summary>
public class SettingsPanelController : Component
{
    public Node? panel;
    public Text? sound_text;
    public Text? full_screen_text;
    public Text? restart_note;
    public Image[] language_marks = Array.Empty<Image>();
    public Button? first_button;

    /// <summary>The language the game started in, to tell whether a new choice waits for a restart.</summary>
    private string started_language = "";

    public bool IsOpen => panel is { ActiveSelf: true };

    protected override void Awake()
    {
        started_language = App.SystemLanguage;
        panel?.SetActive(false);
    }

    protected override void OnDestroy() => Utilities.RemoveBackKeyHandler(this);

    public void Open()
    {
        if (panel is null || IsOpen) return;
        SoundManager.Instance?.PlayClickSound();
        panel.SetActive(true);
        panel.LocalScale = new System.Numerics.Vector2(0.9f, 0.9f);
        panel.DOScale(1f, 0.2f).SetEase(Ease.OutBack);
        Refresh();
        Utilities.AddBackKeyHandler(this, Close);
        if (first_button is not null) App.Input.SetFocus(first_button);
    }

    public void Close()
    {
        if (!IsOpen) return;
        SoundManager.Instance?.PlayClickSound();
        Utilities.RemoveBackKeyHandler(this);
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
        PlayerSettings.Language = choice;
        Refresh();
    }

    public void ToggleFullScreen()
    {
        SoundManager.Instance?.PlayClickSound();
        PlayerSettings.FullScreen = !App.FullScreen;
        Refresh();
    }

    public void Refresh()
    {
        bool music = GameManager.singleton?.isMusicOn ?? true;
        if (sound_text is not null) sound_text.text = OnOff(music);
        if (full_screen_text is not null) full_screen_text.text = OnOff(App.FullScreen);
        var choice = PlayerSettings.Language;
        for (int i = 0; i < language_marks.Length; i++)
            language_marks[i].color = PlayerSettings.LanguageChoices[i] == choice ? Palette.Gold : new Color(1, 1, 1, 0.12f);
        if (restart_note is not null)
        {
            var next = choice == PlayerSettings.FollowSystem ? GameOptionsDefaults.SystemLanguage() : choice;
            restart_note.node.SetActive(Helper.IsChineseTag(next) != Helper.IsChineseTag(started_language));
        }
    }

    private static string OnOff(bool on) => on ? Phrases.On.Text : Phrases.Off.Text;
}
