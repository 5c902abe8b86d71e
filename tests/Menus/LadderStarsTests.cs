using Numbra.Tests.Core;
using Numbra.Tests.Game;
using NorvaLib;

namespace Numbra.Tests.Menus;

/// <summary>
/// The stars of the mission and rally buttons: one at 30 % of the ladder, two at 60 %, three for
/// all of it. The shipped ladders never land on those shares, so these play on ladders of 10 and
/// 20 stages of their own, where 3 of 10 and 12 of 20 are exactly on an edge.
/// </summary>
public sealed class LadderStarsTests
{
    private const int Missions = 4, Rally = 5;

    /// <summary>The shipped assets with both stage lists replaced by <paramref name="stages"/> stages each.</summary>
    private static string AssetsWithLadders(int stages)
    {
        string dir = CoreApp.NewFolder("assets");
        foreach (var file in Directory.EnumerateFiles(CoreApp.ShippedAssets, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(dir, Path.GetRelativePath(CoreApp.ShippedAssets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var list = CoreApp.StageList(CoreApp.Stages(Enumerable.Range(1, stages).ToArray()));
        File.WriteAllText(Path.Combine(dir, "AllGameMission.json"), list);
        File.WriteAllText(Path.Combine(dir, "RallyMissions.json"), list);
        return dir;
    }

    public static TheoryData<int, int, int, int> Shares => new()
    {
        // ladder button, stages, done (missions) or best run (rally), stars shown
        { Missions, 10, 2, 0 }, { Missions, 10, 3, 1 }, { Missions, 10, 4, 1 },
        { Missions, 10, 5, 1 }, { Missions, 10, 6, 2 }, { Missions, 10, 7, 2 },
        { Missions, 10, 9, 2 }, { Missions, 10, 10, 3 },
        { Missions, 20, 5, 0 }, { Missions, 20, 6, 1 }, { Missions, 20, 7, 1 },
        { Missions, 20, 11, 1 }, { Missions, 20, 12, 2 }, { Missions, 20, 13, 2 }, { Missions, 20, 19, 2 },
        { Rally, 10, 2, 0 }, { Rally, 10, 3, 1 }, { Rally, 10, 4, 1 },
        { Rally, 10, 5, 1 }, { Rally, 10, 6, 2 }, { Rally, 10, 7, 2 }, { Rally, 10, 10, 3 },
        { Rally, 20, 5, 0 }, { Rally, 20, 6, 1 }, { Rally, 20, 11, 1 }, { Rally, 20, 12, 2 }, { Rally, 20, 13, 2 },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void A_ladder_button_shows_a_star_from_thirty_percent_two_from_sixty_and_three_for_all(int ladder, int stages, int done, int stars)
    {
        string assets = AssetsWithLadders(stages);
        try
        {
            using var g = new GameHost(assetsDirectory: assets);
            g.Launch();
            Assert.Equal((stages, stages), (GameConfig.Instance.AllMissionNum(), GameConfig.Instance.AllRallyMissionNum()));
            if (ladder == Missions)
                foreach (var id in Enumerable.Range(1, done)) GameIO.SetBool(GameConfig.MissionKey(id), true);
            else
                GameIO.SetInt(GameConfig.RALLY_ROUND_KEY, done);

            g.OpenModeSelect(0, 1, 2, 3, 4, 5);
            var shown = g.Node(MenuHost.ModeBtn(ladder)).Find("StartContain")!.Children.Select(s => s.ActiveSelf);
            Assert.Equal(Enumerable.Range(0, 3).Select(i => i < stars), shown);
            Assert.Equal(stars, MenuHost.Screens.AchieveNum(ladder));
        }
        finally { CoreApp.DeleteFolder(assets); }
    }
}
