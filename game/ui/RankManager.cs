using System.Globalization;
using System.Text.Json.Nodes;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using Numbra.Game.Rules;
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

    /// <summary>The band behind the player's own rows.</summary>
    public static readonly Color OwnRowBand = Palette.Panel;

    /// <summary>Each row's band as it was built, for the rows that are not the player's.</summary>
    private Color[] _rowColours = [];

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

    /// <summary>The board's name: the mode's, the rally's, or the day's for a daily run.</summary>
    public void UpdateTitle()
    {
        // Only the daily run's title has a place for its day.
        Title.text = (GameManager.PlayRow().BoardTitle ?? Phrases.ArcadeRank).Format(SideRun.Instance?.Day);
    }

    public override void UpdateRank()
    {
        if (rank_info is null) return;
        bool times = GameManager.PlayRow().Timed is { CountsUp: true };
        var own = NorvaLib.GameData.GetInstance().GetUserId();
        int count = rank_contain.ChildCount;
        if (_rowColours.Length != count)
        {
            _rowColours = new Color[count];
            for (int i = 0; i < count; i++) _rowColours[i] = rank_contain.GetChild(i).GetComponent<Image>()?.color ?? Color.white;
        }
        for (int i = 0; i < count; i++)
        {
            var row = rank_contain.GetChild(i);
            if (row.ChildCount < 2) continue;
            var entry = RowAt(rank_info, i);
            int s = RowScore(entry);
            bool mine = RowId(entry) == own;
            var color = mine ? new Color(1, 0, 0, 1) : Color.white;
            // The player's own rows keep their red, on a light band where it reads.
            if (row.GetComponent<Image>() is { } band) band.color = mine ? OwnRowBand : _rowColours[i];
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
