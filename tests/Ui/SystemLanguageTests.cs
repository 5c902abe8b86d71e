/*
 * Checks which locale variable decides the language of a game started without an explicit choice.
 * Each case saves the process's own variables, sets the three under test, creates a game and
 * compares the language it took with the texts it shows. Since the variables belong to the whole
 * process, a finally block puts them back and the collection keeps these tests from running beside
 * others.
 */
namespace Numbra.Tests.Ui;

using Numbra.Engine.Hosting;
using NorvaLib;

/// <summary>The locale variables are the process's own: tests that change them run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LocaleEnvironment
{
    public const string Name = "Locale environment";
}

/// <summary>
/// The system language follows the usual locale order: LC_ALL over LC_MESSAGES over LANG;
/// an empty variable counts as unset.
/// </summary>
[Collection(LocaleEnvironment.Name)]
public sealed class SystemLanguageTests
{
    /// <summary>
    /// LANGUAGE is no part of the cases, but it is cleared in each test and so has to be saved and
    /// restored with the others.
    /// </summary>
    private static readonly string[] Variables = { "LC_ALL", "LC_MESSAGES", "LANGUAGE", "LANG" };

    /// <summary>
    /// Null leaves a variable unset and "" sets it to empty; both must pass the choice on to the
    /// next one. With none set the language is "en". Rows with several values mix Chinese and
    /// English, so taking the wrong variable shows up in the result.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, bool> Cases => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → the language taken, Chinese texts
        { null, null, "zh_CN.UTF-8", "zh_CN.UTF-8", true },
        { null, null, "en_US.UTF-8", "en_US.UTF-8", false },
        { null, "en_GB.UTF-8", "zh_CN.UTF-8", "en_GB.UTF-8", false },
        { null, "zh_TW.UTF-8", "en_US.UTF-8", "zh_TW.UTF-8", true },
        { "zh_CN.UTF-8", null, "en_US.UTF-8", "zh_CN.UTF-8", true },
        { "en_US.UTF-8", null, "zh_CN.UTF-8", "en_US.UTF-8", false },
        { "zh_HK.UTF-8", "en_GB.UTF-8", "en_US.UTF-8", "zh_HK.UTF-8", true },
        { "en_US.UTF-8", "zh_CN.UTF-8", "zh_TW.UTF-8", "en_US.UTF-8", false },
        { "", "zh_CN.UTF-8", "en_US.UTF-8", "zh_CN.UTF-8", true },
        { "", "", "zh_CN.UTF-8", "zh_CN.UTF-8", true },
        { null, null, null, "en", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_language_comes_from_lc_all_then_lc_messages_then_lang(string? lcAll, string? lcMessages, string? lang, string taken, bool chinese)
    {
        // Taken before the first change. An unset variable is saved as null, and setting null
        // removes a variable, so the restore brings back that state as well.
        var saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        var dir = Path.Combine(Path.GetTempPath(), "numbra-locale-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Clears a value that may come from the machine running the tests and could otherwise
            // sway the result.
            Environment.SetEnvironmentVariable("LANGUAGE", null);
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);

            // The options are made after the variables are set and name no language, so
            // SystemLanguage has to come from the environment.
            var options = new GameOptions { DataDirectory = dir };
            Assert.Equal(taken, options.SystemLanguage);

            // What the player reads: a game started without --lang speaks that language.
            using var host = new HeadlessHost(NumbraGame.Create(options));
            Assert.Equal(chinese, Helper.IsChina());
            Assert.Equal(chinese ? "退出" : "Quit", Helper.Lanugage("退出", "Quit"));
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
            // The host is declared inside the try block and is therefore disposed before this
            // runs. The directory was only a name at the start, so a failure before the game
            // created it must not be hidden by a second exception here.
            try { Directory.Delete(dir, recursive: true); } catch (DirectoryNotFoundException) { }
        }
    }

    /// <summary>
    /// Italian has no column and falls to English, while zh_TW shares the one Chinese column.
    /// Spanish and Portuguese both title the settings "Ajustes", so the title alone would not tell
    /// them apart and the column is compared too.
    /// </summary>
    public static TheoryData<string?, string?, string?, int, string> Spoken => new()
    {
        // LC_ALL, LC_MESSAGES, LANG → the column spoken, the settings' title in it
        { null, null, "de_DE.UTF-8", Languages.German, "Einstellungen" },
        { null, null, "pt_BR", Languages.Portuguese, "Ajustes" },
        { null, null, "ja_JP.UTF-8", Languages.Japanese, "設定" },
        { null, "ko_KR.UTF-8", "de_DE.UTF-8", Languages.Korean, "설정" },
        { "fr_FR.UTF-8", "es_ES.UTF-8", "de_DE.UTF-8", Languages.French, "Réglages" },
        { "", "", "es_MX.UTF-8", Languages.Spanish, "Ajustes" },
        { null, null, "it_IT.UTF-8", Languages.English, "Settings" },
        { null, null, "zh_TW.UTF-8", Languages.Chinese, "设置" },
    };

    [Theory]
    [MemberData(nameof(Spoken))]
    public void A_game_started_without_a_choice_speaks_the_locales_language(string? lcAll, string? lcMessages, string? lang, int column, string settings)
    {
        var saved = Variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        // Unlike a bare path, this directory exists from the start, so deleting it at the end
        // needs no guard.
        var dir = Directory.CreateTempSubdirectory("numbra-locale-");
        try
        {
            Environment.SetEnvironmentVariable("LANGUAGE", null);
            Environment.SetEnvironmentVariable("LC_ALL", lcAll);
            Environment.SetEnvironmentVariable("LC_MESSAGES", lcMessages);
            Environment.SetEnvironmentVariable("LANG", lang);

            using var host = new HeadlessHost(NumbraGame.Create(new GameOptions { DataDirectory = dir.FullName }));
            Assert.Equal((column, settings), (Languages.Current, Phrases.Settings.Text));
        }
        finally
        {
            foreach (var (name, value) in saved) Environment.SetEnvironmentVariable(name, value);
            dir.Delete(recursive: true);
        }
    }
}
