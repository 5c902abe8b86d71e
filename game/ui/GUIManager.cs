using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>
/// The screen controller: which menu panel shows in which game state, the home and mode
/// screens, the stage screen of the ladders and the result screen.
/// </summary>
public partial class GUIManager : Singleton<GUIManager>
{
    private bool needFirstFunc;
    public Node gameSuccessMenu = null!;

    /// <summary>The parts of <see cref="gameSuccessMenu"/> that the result screen fills, as built.</summary>
    public ResultView Result = null!;
    public Node modelSelectMenu = null!;
    public Node missionSelectMenu = null!;
    public Button? mode_arcade_btn, mode_time_btn, mode_limit_btn, mode_master_btn, mode_quest_btn, mode_donate_btn;
    public Node homeMenu = null!;

    /// <summary>The items of <see cref="homeMenu"/> that slide, as built.</summary>
    public HomeView Home = null!;

    /// <summary>The mode buttons by id with their stars and padlocks, as built.</summary>
    public IReadOnlyList<ModeButton> ModeButtons = Array.Empty<ModeButton>();
    public Node? rankUI;
    public Node rankBtn = null!, restartBtn = null!, modeBtn = null!, shareBtn = null!;
    public Node home_effect_contain = null!;
    public Node particle_contain = null!;
    private readonly Dictionary<Node, System.Numerics.Vector2> origin_result_pos = new();
    public Node bg = null!;
    public Text mission_des = null!, mission_count = null!, mission_title = null!;
    public Node mission_start_btn = null!, mission_back_btn = null!;

    /// <summary>The label of <see cref="mission_start_btn"/> ("Text"), as built.</summary>
    public Text mission_start_text = null!;
    private readonly List<Text> animate_text = new();
    private Button? _playBtn;
    private Node? _homeTitle, _rateTran;
    private readonly List<Node> result_list = new();
    public const int MAX_MODE_NUM = 6;
    private bool disable_effect;
    private Numbra.Engine.Audio.AudioClip? fire_work_clip;

    /// <summary>Scene settings.</summary>
    public bool NeedFirstFunc { get => needFirstFunc; set => needFirstFunc = value; }
    public bool DisableEffect { get => disable_effect; set => disable_effect = value; }

    private static GameManager GM => GameManager.singleton!;

    protected override void Start()
    {
        InitData();
        var gm = GM;
        gm.on_game_state_change -= OnGameStateChange;
        gm.on_game_state_change += OnGameStateChange;
        // The sound switch sets the listener volume (a command-line mute still wins).
        SoundManager.ApplyMusicSwitch();
        // Parked above and below the screen the home's items still peek in; until they first come
        // in they are not shown at all, so the launch cover fades to the home's backdrop alone.
        ShowHomeItems(false);
        // Screens built again at home (a new language) bring the home in as entering it would.
        if (gm.GameState == State.Home) OnGameStateChange(State.Home, State.Home);
    }

    private void ShowHomeItems(bool show)
    {
        _homeTitle?.SetActive(show);
        _playBtn?.node.SetActive(show);
        // Without a page to rate on, the button would lead nowhere.
        _rateTran?.SetActive(show && Utilities.CanRateApp());
    }

    protected override void OnDestroy()
    {
        if (GameManager.singleton is { } gm) gm.on_game_state_change -= OnGameStateChange;
    }

    public void InitData()
    {
        fire_work_clip = App.Resources.Load<Numbra.Engine.Audio.AudioClip>("Fireworks");
        _playBtn = Home.Play;
        _homeTitle = Home.Title;
        _rateTran = Home.Rate;
    }

    public void OnGameStateChange(State state, State old_state)
    {
        var ui = UIManager.Instance;
        switch (state)
        {
            case State.Home:
                if (_playBtn is not null) _playBtn.interactable = false;
                modelSelectMenu.SetActive(false);
                homeMenu.SetActive(true);
                HomeIn(() => { if (_playBtn is not null) _playBtn.interactable = true; });
                break;
            case State.ModeSelect:
                ui?.ToogleBlackBg(true);
                bg.SetActive(true);
                ToogleModeReflectBtn(false);
                UpdateModeBtn();
                if (old_state == State.MissionSelect)
                {
                    missionSelectMenu.SetActive(false);
                    homeMenu.SetActive(false);
                }
                else if (old_state == State.LevelFinish) gameSuccessMenu.SetActive(false);
                else homeMenu.SetActive(false);
                modelSelectMenu.SetActive(true);
                break;
            case State.MissionSelect:
                ui?.ToogleBlackBg(true);
                bg.SetActive(true);
                homeMenu.SetActive(false);
                modelSelectMenu.SetActive(false);
                UpdateMissionUI();
                missionSelectMenu.SetActive(true);
                if (old_state == State.LevelFinish) gameSuccessMenu.SetActive(false);
                MissionUIAnimation(false, null);
                break;
            case State.PreStart:
                modelSelectMenu.SetActive(false);
                bg.SetActive(false);
                missionSelectMenu.SetActive(false);
                if (old_state == State.LevelFinish) gameSuccessMenu.SetActive(false);
                break;
            case State.LevelStart:
                bg.SetActive(false);
                homeMenu.SetActive(false);
                modelSelectMenu.SetActive(false);
                break;
            case State.LevelFinish:
                bg.SetActive(true);
                gameSuccessMenu.SetActive(true);
                OnLevelFinish();
                break;
        }
    }

    /// <summary>The standard press pulse on any element of the menus.</summary>
    public void ShowShadow(Node tran) => Helper.ShadowEffect(tran, home_effect_contain, 2.0f, 0.5f, 3);

    /// <summary>The click sound and the press pulse every menu button starts with.</summary>
    private void PressFeedback(Node tran)
    {
        SoundManager.Instance?.PlayClickSound();
        ShowShadow(tran);
    }
}
