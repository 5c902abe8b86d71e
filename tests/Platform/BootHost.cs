/*
 * Starts the game headless with chosen start options and gives tests short ways to step it and
 * look into it. The constructor turns its arguments into GameOptions and wraps the created game in
 * a HeadlessHost, which does the stepping. GM and ReachHome go through the static
 * GameManager.singleton instead, which stays null while the logo shows.
 */
using Numbra.Engine.Hosting;

namespace Numbra.Tests.Platform;

using App = Numbra.Engine.App;

/// <summary>The headless game started as the window starts it (through the logo, or straight where the command line says).</summary>
internal sealed class BootHost : IDisposable
{
    /// <summary>
    /// True only when the constructor made up the directory. One passed in outlives Dispose, so a
    /// test can start a second host on the same saved data.
    /// </summary>
    private readonly bool _ownsDirectory;

    public BootHost(string? dataDirectory = null, bool logo = true, string? scene = null, string? language = "en",
        string systemLanguage = "en", string? promoUrl = null, string? assets = null, string? play = null, bool stats = false)
    {
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "numbra-boot-" + Guid.NewGuid().ToString("N"));
        var options = new GameOptions
        {
            DataDirectory = DataDirectory,
            Language = language,
            SystemLanguage = systemLanguage,
            Seed = 99,
            ShowLogo = logo,
            Scene = scene,
            Play = play,
            OpenStats = stats,
            PromoUrl = promoUrl,
            KeepLogLines = true,
        };
        // Built again just to set AssetsDirectory, so that GameOptions keeps its own default when
        // assets is null. A new option has to go into both initialisers.
        if (assets is not null) options = new GameOptions
        {
            DataDirectory = DataDirectory, Language = language, SystemLanguage = systemLanguage, Seed = 99, ShowLogo = logo,
            Scene = scene, Play = play, OpenStats = stats, PromoUrl = promoUrl, KeepLogLines = true, AssetsDirectory = assets,
        };
        Host = new HeadlessHost(NumbraGame.Create(options));
    }

    public string DataDirectory { get; }
    public HeadlessHost Host { get; }
    public App App => Host.App;
    public string? Scene => App.Scenes.ActiveSceneName;
    public GameManager GM => GameManager.singleton!;

    public void Step(double seconds) => Host.Step(seconds);
    public void StepUntil(Func<bool> condition, double timeout = 10, string? what = null) => Host.StepUntil(condition, timeout, what);

    /// <summary>
    /// The null-conditional read lets the wait begin under the logo: a null singleton is simply not
    /// Home yet.
    /// </summary>
    public void ReachHome() => StepUntil(() => GameManager.singleton?.GameState == NorvaLib.BaseGameManager.State.Home, 6, "the home screen");

    public void Dispose()
    {
        // The host goes first, as a file it still held open could block the deletion.
        Host.Dispose();
        if (_ownsDirectory)
        {
            try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
        }
    }
}
