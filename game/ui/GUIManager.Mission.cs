/*
 * Fills and moves the stage screen shared by the mission ladder and the rally. UpdateMissionUI
 * writes the texts from GameConfig, and MissionUIAnimation slides the items in or out with the
 * buttons locked. A press on start or back locks the buttons, waits 0.6 s, plays the exit and sets
 * GM.GameState in its callback.
 */
using System.Globalization;
using System.Numerics;
using Numbra.Engine;
using Numbra.Engine.Scene;
using Numbra.Engine.Tweening;
using Numbra.Engine.UI;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

/// <summary>The stage screen of the mission ladder and the rally.</summary>
public partial class GUIManager
{
    // Where the stage screen's items rest (in) and where they wait outside (out).
    public const float MissionBackInY = -480, MissionBackOutY = -600;
    public const float MissionTitleInY = -66.25f, MissionTitleOutY = 77;
    public const float MissionPanelInX = 0, MissionPanelOutX = 484;
    public const float MissionStartInY = -284, MissionStartOutY = -620;

    /// <summary>The width the stage description is broken into lines for.</summary>
    public const float MissionDesWidth = 500;

    /// <summary>
    /// Acts on the Rally and Mission modes; in any other mode the screen keeps what it showed.
    /// </summary>
    public void UpdateMissionUI()
    {
        var config = GameConfig.Instance;
        var startLabel = mission_start_text;
        switch (config.GameMode)
        {
            case GameConfig.Mode.Rally:
            {
                // A finished mission ladder hides both nodes, so the rally has to turn them back
                // on.
                mission_count.node.SetActive(true);
                mission_title.node.SetActive(true);
                if (startLabel is not null) startLabel.text = Phrases.Start.Text;
                var stage = config.RallyMission;
                SetMissionDes(stage?.Description() ?? "");
                mission_count.SetNumber(config.FinsihRallyNum());
                mission_title.text = Phrases.Rally.Text;
                break;
            }
            case GameConfig.Mode.Mission:
            {
                // When no mission is left, the start button becomes a way back.
                // OnClickMissionStart repeats this test to choose its target, so the two must stay
                // in step or the label would promise the wrong thing.
                if (config.FinishMissionNum() >= config.AllMissionNum())
                {
                    mission_count.node.SetActive(false);
                    mission_title.node.SetActive(false);
                    if (startLabel is not null) startLabel.text = Phrases.Back.Text;
                    SetMissionDes(Phrases.AllMissionsDone.Text);
                    return;
                }
                if (startLabel is not null) startLabel.text = Phrases.Start.Text;
                var stage = config.Mission;
                SetMissionDes(stage?.Description() ?? "");
                mission_count.SetNumber(config.FinishMissionNum());
                mission_title.text = Phrases.Quest.Text;
                break;
            }
        }
    }

    /// <summary>
    /// The stage's description at the player's text size, broken into lines for its card, which
    /// grows to hold them; only what even the tallest card cannot hold is set a little smaller.
    /// </summary>
    private void SetMissionDes(string text)
    {
        float size = MenuPanels.StageTextSize * App.TextScale;
        string wrapped = TextWrap.Wrap(text, size, MissionDesWidth, out int lines);
        // Shrinks by 2 per pass and wraps again, since a smaller size can need fewer lines. It
        // stops once the block fits or the size is at or below StageTextSize: from 3 above that
        // base it can go to 1 above and then 1 below. At a text scale of 1 or less the loop
        // doesn't run.
        while (TextWrap.BlockHeight(lines, size) > MenuPanels.StageTextMaxHeight && size > MenuPanels.StageTextSize)
            wrapped = TextWrap.Wrap(text, size -= 2, MissionDesWidth, out lines);
        mission_des.fontSize = size;
        mission_des.text = wrapped;
        // Uses the line count and size of the last wrap, so the card fits the text that was really
        // set.
        MenuPanels.FitStageCard(mission_des.node, TextWrap.BlockHeight(lines, size));
    }

    /// <summary>
    /// Going in, the callback comes when the panel lands at 1.0 s, but the buttons work only from
    /// 1.6 s, when the start button has landed. Going out, the panel is again the last to finish,
    /// at 1.0 s, and the buttons stay locked.
    /// </summary>
    public void MissionUIAnimation(bool is_out, Action? callback)
    {
        ToogleMissionBtn(false);
        var back = mission_back_btn;
        var title = mission_title.node;
        var count = mission_count.node;
        var start = mission_start_btn;
        // The panel is the start button's parent, so that button travels sideways with the panel
        // while its own tween moves it vertically. A start button without a parent would fail
        // here.
        var panel = start.Parent!;
        // Clears slides left from an earlier call before positions are set, or an old tween would
        // overwrite them.
        foreach (var n in new[] { back, title, count, panel, start }) n.DOKill();

        if (!is_out)
        {
            count.LocalScale = Vector2.Zero;
            back.AnchoredY = MissionBackOutY;
            back.DOAnchorPosY(MissionBackInY, 0.3f).SetDelay(1.5f);
            title.AnchoredY = MissionTitleOutY;
            title.DOAnchorPosY(MissionTitleInY, 0.4f).SetEase(Ease.OutBack);
            count.DOScale(1, 0.4f).SetDelay(0.4f);
            panel.AnchoredX = MissionPanelOutX;
            panel.DOAnchorPosX(MissionPanelInX, 0.6f).SetDelay(0.4f).SetEase(Ease.OutBack)
                .OnComplete(() => callback?.Invoke());
            start.AnchoredY = MissionStartOutY;
            start.DOAnchorPosY(MissionStartInY, 0.6f).SetDelay(1.0f).SetEase(Ease.OutBack).OnComplete(() =>
            {
                ToogleMissionBtn(true);
                // Focus is given only after the buttons are enabled again.
                App.Input.SetFocus(start.GetComponent<Button>());
            });
            return;
        }

        // The items are put at their resting places first, so the exit looks the same even if the
        // entrance was cut short. Only the count shrinks from whatever scale it has.
        back.AnchoredY = MissionBackInY;
        back.DOAnchorPosY(MissionBackOutY, 0.3f);
        title.AnchoredY = MissionTitleInY;
        title.DOAnchorPosY(MissionTitleOutY, 0.4f).SetEase(Ease.OutBack);
        count.DOScale(0, 0.4f);
        panel.AnchoredX = MissionPanelInX;
        panel.DOAnchorPosX(MissionPanelOutX, 0.6f).SetDelay(0.4f).SetEase(Ease.OutBack)
            .OnComplete(() => callback?.Invoke());
        start.AnchoredY = MissionStartInY;
        start.DOAnchorPosY(MissionStartOutY, 0.6f).SetEase(Ease.OutBack);
    }

    public void ToogleMissionBtn(bool flag)
    {
        if (mission_start_btn.GetComponent<Button>() is { } start) start.interactable = flag;
        if (mission_back_btn.GetComponent<Button>() is { } back) back.interactable = flag;
    }

    public void OnClickMissionStart()
    {
        SoundManager.Instance?.PlayClickSound();
        Helper.ShadowEffect(mission_start_btn, home_effect_contain, 2.0f, 0.5f, 3);
        var config = GameConfig.Instance;
        // Decided at the press and kept in target, so the delay and the exit can't change where it
        // leads. In the rally it is false, so start leads to PreStart.
        bool allDone = config.GameMode == GameConfig.Mode.Mission && config.FinishMissionNum() >= config.AllMissionNum();
        var target = allDone ? State.ModeSelect : State.PreStart;
        ToogleMissionBtn(false);
        Helper.DelayCall(0.6f, () => MissionUIAnimation(true, () => GM.GameState = target));
    }

    public void OnClickMissionBack()
    {
        SoundManager.Instance?.PlayClickSound();
        Helper.ShadowEffect(mission_back_btn, home_effect_contain, 2.0f, 0.5f, 3);
        // Locked through the delay as well, since MissionUIAnimation would lock the buttons only
        // 0.6 s later.
        ToogleMissionBtn(false);
        Helper.DelayCall(0.6f, () => MissionUIAnimation(true, () => GM.GameState = State.ModeSelect));
    }
}
