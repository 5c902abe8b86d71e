/*
 * Buys modes on the mode screen of a headless game and checks the question asked, the coins left,
 * the saved purchase and the padlock. Each test starts its own GameHost and opens the screen with
 * the modes numbered below the tested one already bought. It then presses the mode's button and
 * reads the pop-up, and TryToBuy also confirms it.
 */
using Numbra.Tests.Game;
using NorvaLib;

namespace Numbra.Tests.Menus;

/// <summary>What each mode costs, as the player meets it: the price asked on the mode screen, and what buying takes.</summary>
public class ModePriceTests
{
    public static TheoryData<int, int> Prices => new()
    {
        // mode button id, price in coins
        { 1, 100 }, { 2, 500 }, { 3, 800 }, { 4, 1000 }, { 5, 1200 },
    };

    /// <summary>
    /// Starts at 1, so mode 0 is never in the list: id 4 gives 1, 2, 3, and id 1 gives an empty
    /// array.
    /// </summary>
    private static int[] Below(int id) => Enumerable.Range(1, id - 1).ToArray();

    /// <summary>Taps the next mode to buy with the given coins and confirms; returns the pop-up's title.</summary>
    private static string TryToBuy(GameHost g, int id, int coins)
    {
        g.OpenModeSelect(coins, Below(id));
        Assert.True(g.Host.Press(MenuHost.ModeBtn(id)));
        var pop = g.PopUp()!;
        // The pop-up gets 0.6 s of game time before its button is pressed, and the press must be
        // accepted.
        g.Step(0.6);
        Assert.True(pop.sure_btn!.Press());
        return pop.title!.text;
    }

    [Theory]
    [MemberData(nameof(Prices))]
    public void A_mode_is_offered_at_its_price_and_bought_with_exactly_that_many_coins(int id, int price)
    {
        using var g = new GameHost();
        Assert.Equal($"Use {price} Coin To Buy ?", TryToBuy(g, id, price));
        Assert.Equal(0, g.Score.Coin);
        Assert.True(GameIO.GetBool(GUIManager.BuyModeKey(id)));
        Assert.Equal("x0", g.UI.TopCoin!.Label.text);
        Assert.False(g.Node(MenuHost.ModeBtn(id)).Find("Lock")!.ActiveSelf);

        // The next mode comes into view behind its padlock, sliding into its column; the rally is the last.
        if (id == 5) return;
        var next = g.Node(MenuHost.ModeBtn(id + 1));
        // Odd ids sit in the right column. After buying 2, mode 3 slides from 420 to 145; after
        // buying 3, mode 4 slides from -330 to -70.
        bool right = (id + 1) % 2 == 1;
        Assert.True(next.ActiveInHierarchy);
        Assert.True(next.Find("Lock")!.ActiveSelf);
        Assert.Equal(right ? 420 : -330, next.AnchoredX, 1);
        g.Step(0.5);
        Assert.Equal(right ? 145 : -70, next.AnchoredX, 1);
    }

    [Theory]
    [MemberData(nameof(Prices))]
    public void One_coin_short_of_the_price_buys_nothing(int id, int price)
    {
        using var g = new GameHost();
        // The returned title is ignored; the confirming press itself must still be accepted with,
        // for example, 99 coins for mode 1.
        TryToBuy(g, id, price - 1);
        g.Step(0.1);
        Assert.Equal("No Enough Coins", NativeDialogToast.Current?.message);
        Assert.Equal(price - 1, g.Score.Coin);
        Assert.False(GameIO.GetBool(GUIManager.BuyModeKey(id)));
        Assert.True(g.Node(MenuHost.ModeBtn(id)).Find("Lock")!.ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(Prices))]
    public void The_price_is_asked_in_chinese_on_a_chinese_system(int id, int price)
    {
        using var g = new GameHost(language: "zh");
        // No coins are given, so this also needs the question to appear before the player can
        // afford the mode.
        g.OpenModeSelect(0, Below(id));
        Assert.True(g.Host.Press(MenuHost.ModeBtn(id)));
        Assert.Equal($"花费{price}金币购买这个模式?", g.PopUp()!.title!.text);
    }

    [Theory]
    [InlineData("en", 2, 40, "Limit · you have 40 coins")]
    [InlineData("en", 5, 0, "Rally · you have 0 coins")]
    [InlineData("zh", 3, 799, "大师 · 你有 799 金币")]
    public void Under_the_question_the_dialog_names_the_mode_and_the_coins_the_player_has(string language, int id, int coins, string line)
    {
        using var g = new GameHost(language: language);
        g.OpenModeSelect(coins, Below(id));
        Assert.True(g.Host.Press(MenuHost.ModeBtn(id)));
        var pop = g.PopUp()!;
        Assert.True(pop.message!.node.ActiveSelf);
        Assert.Equal(line, pop.message.text);
    }
}
