using System.Globalization;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;

/// <summary>
/// The leaderboard view: the board of the game just played, its title, numbered rows with each
/// score (or time), the player's own rows in red. It slides in when shown and out when closed.
/// </summary>
public class RankManager : RankController, IScreen
{
    public Text Title = null!;
    public Node bg = null!;
    public Button close_btn = null!;
    public Node effect_contain = null!;
    private JsonNode? rank_info;

    /// <summary>How far to the right the panel waits, and where the rows start their slide.</summary>
    public const float SlideX = 800;
    public const float RowsFromY = 3735;

    public JsonNode? RankInfo { set => rank_info = value; }

    protected override void OnEnable() => App.ScreenStack.Enter(this);

    protected override void OnDisable() => App.ScreenStack.Leave(this);

    Component IScreen.Owner => this;

    void IScreen.OnLeave() { }

    // Back closes the board as its close button does, once the button can be pressed.
    void IScreen.OnBack()
    {
        if (close_btn.interactable) OnClickClose();
    }

    void IScreen.OnEnter()
    {
        close_btn.interactable = false;
        bg.AnchoredX += SlideX;
        rank_info = UIManager.Instance?.RankInfo;
        UpdateTitle();
        base.OnEnable();
        bg.DOKill();
        bg.DOAnchorPosX(0, 1.0f).SetEase(Ease.OutBack).OnComplete(() => close_btn.interactable = true);
    }

    public override void OnClickClose()
    {
        Helper.PlaySound(SoundManager.Instance?.click_sound);
        close_btn.interactable = false;
        ShowShadow(close_btn.node);
        Helper.DelayCall(0.6f, () =>
        {
            if (node.IsDestroyed) return;
            bg.DOKill();
            bg.DOAnchorPosX(SlideX, 1.0f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                close_btn.interactable = true;
                node.SetActive(false);
            });
        });
    }

    public void UpdateTitle()
    {
        var config = GameConfig.Instance;
        var mode = GameManager.singleton?.GameMode ?? GameManager.Mode.Aracade;
        Title.text = config.GameMode switch
        {
            GameConfig.Mode.Rally => Phrases.RallyRank.Text,
            GameConfig.Mode.Normal => mode switch
            {
                GameManager.Mode.Time => Phrases.TimeRank.Text,
                GameManager.Mode.Limit => Phrases.LimitRank.Text,
                GameManager.Mode.Master => Phrases.MasterRank.Text,
                _ => Phrases.ArcadeRank.Text,
            },
            _ => Phrases.ArcadeRank.Text,
        };
    }

    public override void UpdateRank()
    {
        if (rank_info is null) return;
        var config = GameConfig.Instance;
        bool times = config.GameMode == GameConfig.Mode.Normal && GameManager.singleton?.GameMode == GameManager.Mode.Aracade;
        var own = NorvaLib.GameData.GetInstance().GetUserId();
        for (int i = 0; i < rank_contain.ChildCount; i++)
        {
            var row = rank_contain.GetChild(i);
            if (row.ChildCount < 2) continue;
            var entry = RowAt(rank_info, i);
            int s = RowScore(entry);
            var color = RowId(entry) == own ? new Color(1, 0, 0, 1) : Color.white;
            if (row.GetChild(1).GetComponent<Text>() is { } value)
            {
                value.text = times ? TimeText(s) : s.ToString(CultureInfo.InvariantCulture);
                value.color = color;
            }
            if (row.GetChild(0).GetComponent<Text>() is { } num)
            {
                num.text = "No." + (i + 1).ToString(CultureInfo.InvariantCulture);
                num.color = color;
            }
        }
        rank_contain.DOKill();
        rank_contain.AnchoredY = RowsFromY;
        rank_contain.SetActive(true);
        rank_contain.DOAnchorPosY(0, 2.0f).SetDelay(1.0f);
    }

    /// <summary>A time kept in hundredths: "23.45", or "23" when it is whole.</summary>
    public static string TimeText(int hundredths)
    {
        float t = hundredths * 0.01f;
        return t - MathF.Floor(t) > 0.001f
            ? t.ToString("F2", CultureInfo.InvariantCulture)
            : t.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowShadow(Node tran) => Helper.ShadowEffect(tran, effect_contain, 2.0f, 0.5f, 3);
}
