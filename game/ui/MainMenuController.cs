/*
 * Runs the buttons of a menu scene and keeps the sound button's picture in step with the sound
 * switch. Wire hands over the animator, button and sprites, and has to come before Start for the
 * first picture to show. Start applies the stored sound setting and loads the click that the
 * handlers share. The settings button starts a coroutine that swaps its panel between in and out.
 */
using Numbra.Game.Audio;
using System.Collections;
using Numbra.Engine.Audio;
using Numbra.Engine.Timing;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The older main menu: play (to "ModeSelector"), quit, the sound switch with its two pictures,
/// and the settings button sliding a panel of three buttons that only click.
/// </summary>
public class MainMenuController : NorvaLib.Singleton<MainMenuController>
{
    public const float SettingAnimTime = 1.2f;

    private Animator? settingButtonAnim;
    private bool hidden = true;
    private bool canTouchSettingButtons = true;
    private Button? musicBtn;
    private Sprite[] musicBtnSprite = Array.Empty<Sprite>();
    private AudioClip? clickSound;

    public bool Hidden => hidden;
    public bool CanTouchSettingButtons => canTouchSettingButtons;
    public Sprite? MusicPicture => musicBtn?.GetComponent<Image>()?.sprite;

    /// <summary>The scene's wiring (what an editor would set).</summary>
    public void Wire(Animator settingAnim, Button music, Sprite off, Sprite on)
    {
        settingButtonAnim = settingAnim;
        musicBtn = music;
        // The order matters: ShowMusic takes index 0 for off and 1 for on.
        musicBtnSprite = new[] { off, on };
    }

    protected override void Start()
    {
        // A missing game manager counts as sound on, here as in MusicButton.
        bool on = GameManager.singleton?.isMusicOn ?? true;
        SoundManager.ApplyMusicSwitch(on);
        ShowMusic(on);
        clickSound = App.Resources.Load<AudioClip>(SoundNames.Click);
        hidden = true;
        canTouchSettingButtons = true;
    }

    public void SettingBtn()
    {
        StartCoroutine(DisableWhilePlayingSettingAnim(), nameof(DisableWhilePlayingSettingAnim));
        PlayClick();
    }

    public void PlayButton()
    {
        App.Scenes.LoadScene(ModeSelectorScene.Name);
        PlayClick();
    }

    public void QuitButton()
    {
        GameIO.Save();
        App.Quit(0);
    }

    public void MusicButton()
    {
        PlayClick();
        var gm = GameManager.singleton;
        bool on = !(gm?.isMusicOn ?? true);
        SoundManager.ApplyMusicSwitch(on);
        ShowMusic(on);
        // Without a game manager the switch and picture still change, but the choice is not
        // stored.
        if (gm is null) return;
        gm.isMusicOn = on;
        gm.Save();
    }

    public void MoreGameButton() => PlayClick();

    public void InfoButton() => PlayClick();

    public void RateButton() => PlayClick();

    /// <summary>
    /// The first press plays SlideIn and sets hidden to false at once; a press 0.5 s later ends at
    /// the check, though SettingBtn still clicks; one after 1.2 s plays SlideOut.
    /// </summary>
    private IEnumerator DisableWhilePlayingSettingAnim()
    {
        if (!canTouchSettingButtons) yield break;
        canTouchSettingButtons = false;
        if (hidden)
        {
            settingButtonAnim?.Play("SlideIn");
            hidden = false;
        }
        else
        {
            settingButtonAnim?.Play("SlideOut");
            hidden = true;
        }
        yield return new WaitForSeconds(SettingAnimTime);
        canTouchSettingButtons = true;
    }

    private void ShowMusic(bool on)
    {
        // Before Wire the array is empty, so the picture stays as it is.
        if (musicBtn?.GetComponent<Image>() is { } image && musicBtnSprite.Length == 2) image.sprite = musicBtnSprite[on ? 1 : 0];
    }

    private void PlayClick() => Helper.PlaySound(clickSound);
}
