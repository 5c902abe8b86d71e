/*
 * Pairs picture names with the calls that bring a game to the state to be pictured. Building the
 * table starts no game: a lambda runs only when its SetUp is invoked with a stage, which NewStage
 * makes from the same entry so that the start options fit the fixture. Name, logo, scene, reduced
 * motion, text size and look go into that stage, while Window and Vision stay on the record and
 * have to be read from there. Two enums called Mode meet here, hence the aliases: Mode picks a
 * level for Play and Result, Ladder picks the mission or rally stages for Stages, StagePlay and
 * StageResult.
 */
using NorvaLib;
using Mode = GameManager.Mode;
using Ladder = GameConfig.Mode;

namespace Numbra.App.Gallery;

/// <summary>
/// Every screen of the game, each set up from a small fixture on the virtual clock. A new
/// screen joins the gallery with one line here.
/// </summary>
internal static class GalleryScreens
{
    /// <summary>
    /// Keep names unique and valid in a path: the stage keeps its data in a folder named from name
    /// and language, so "home" in language "en" gets "home-en", and Dispose deletes that folder.
    /// Some fixtures rely on their options. Logo and OlderMenu only step the clock, 0.6 s and 2 s,
    /// so without ShowLogo or Scene they would picture whatever the normal start shows by then.
    /// ResultAtOnce steps just past the short fade and needs ReducedMotion, or the reveal would be
    /// caught midway. Right and wrong are counters written straight into the score, with no
    /// questions answered.
    /// </summary>
    public static readonly GalleryScreen[] All =
    [
        new("home", s => s.Home()),
        new("mode-select", s => s.ModeSelect()),
        new("mode-select-unlocked", s => s.ModeSelect(allUnlocked: true)),
        new("stages-mission", s => s.Stages(Ladder.Mission)),
        new("stages-rally", s => s.Stages(Ladder.Rally)),
        new("countdown", s => s.CountDown()),
        new("play-aracade", s => s.Play(Mode.Aracade)),
        new("play-time", s => s.Play(Mode.Time)),
        new("play-limit", s => s.Play(Mode.Limit)),
        new("play-master", s => s.Play(Mode.Master)),
        new("continue-offer", s => s.ContinueOffer()),
        new("quit-dialog", s => s.QuitDialog()),
        new("toast", s => s.Toast()),
        new("result-aracade", s => s.Result(Mode.Aracade, right: 28, wrong: 2)),
        new("result-time", s => s.Result(Mode.Time, right: 31, wrong: 1)),
        new("result-limit", s => s.Result(Mode.Limit, right: 24, wrong: 3)),
        new("result-master", s => s.Result(Mode.Master, right: 17, wrong: 1)),
        new("result-mission", s => s.StageResult(Ladder.Mission)),
        new("result-rally", s => s.StageResult(Ladder.Rally)),
        new("leaderboard", s => s.Leaderboard()),
        new("logo", s => s.Logo(), ShowLogo: true),
        new("main-menu", s => s.OlderMenu(), Scene: MainMenuScene.Name),
        new("mode-selector-scene", s => s.OlderMenu(), Scene: ModeSelectorScene.Name),
        new("settings", s => s.Settings()),
        new("language-list", s => s.LanguageList()),
        new("stats-empty", s => s.Stats(played: false)),
        new("stats", s => s.Stats(played: true)),
        new("result-daily", s => s.DailyResult()),
        new("buy-dialog", s => s.BuyDialog()),
        new("no-coins", s => s.NoCoins()),
        new("times-up", s => s.TimesUp()),
        new("continue-countdown", s => s.ContinueCountDown()),
        new("play-practice", s => s.PracticePlay()),
        new("result-practice", s => s.PracticeResult()),
        new("play-daily", s => s.DailyPlay()),
        new("play-mission", s => s.StagePlay(Ladder.Mission)),
        new("play-rally", s => s.StagePlay(Ladder.Rally)),
        new("result-mission-failed", s => s.StageResult(Ladder.Mission, passed: false)),
        new("result-rally-failed", s => s.StageResult(Ladder.Rally, passed: false)),
        new("stages-mission-passed", s => s.StagesPassed(3)),
        new("share-toast", s => s.ShareToast()),
        new("export-toast", s => s.ExportToast()),
        new("leaderboard-daily", s => s.DailyBoard()),
        new("focus-ring", s => s.FocusRing()),
        new("wide-window", s => s.Home(), Window: (1600, 900)),
        new("drill-setup", s => s.DrillSetup()),
        new("play-drill", s => s.DrillPlay()),
        new("result-drill", s => s.DrillResult()),
        new("play-drill-negative", s => s.DrillNegativePlay()),
        new("play-drill-sprint", s => s.DrillSprintPlay()),
        new("stats-drill", s => s.DrillStats()),
        new("result-reduced-motion", s => s.ResultAtOnce(), ReducedMotion: true),
        new("stats-text-150", s => s.Stats(played: true), TextSize: 150),
        new("stats-text-150-end", s => s.StatsScrolledToEnd(), TextSize: 150),
        new("stats-text-125", s => s.Stats(played: true), TextSize: 125),
        new("stages-mission-text-150", s => s.Stages(Ladder.Mission), TextSize: 150),
        new("buy-dialog-text-150", s => s.BuyDialog(), TextSize: 150),
        new("quit-dialog-text-150", s => s.QuitDialog(), TextSize: 150),
        new("settings-text-150", s => s.Settings(), TextSize: 150, ReducedMotion: true),
        new("stats-gray", s => s.Stats(played: true), Look: "gray"),
        new("stats-pencil", s => s.Stats(played: true), Look: "pencil"),
        new("stats-protanopia", s => s.Stats(played: true), Vision: 1),
        new("stats-deuteranopia", s => s.Stats(played: true), Vision: 2),
        new("stats-tritanopia", s => s.Stats(played: true), Vision: 3),
        new("play-wrong-deuteranopia", s => s.WrongAnswer(), Vision: 2),
    ];
}
