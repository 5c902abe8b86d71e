/*
 * Checks coin bursts from CoinFlyController: how many coins launch, at what angles and speeds, how
 * the pool grows and is reused, and where the coins land. Most tests get a wired controller from
 * Controller, call FlyCoin, then advance the rig's time and compare the pool's size with its
 * active coins. The made counter tells newly built coins from reused ones. The last test finishes
 * a level in the running game and checks the burst between the score card and the counter.
 */
using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Tests.Effects;
using Numbra.Tests.Result;
using NorvaLib;
using State = NorvaLib.BaseGameManager.State;

namespace Numbra.Tests.Presentation;

public class CoinBurstTests
{
    /// <summary>A controller at the world's origin with a plain coin template and a target at canvas (600, 1200).</summary>
    private static (CoinFlyController fly, int[] made) Controller(EffectRig rig)
    {
        // The count sits in a one-element array because the factory closure and the caller must
        // see the same number. A plain int put into the returned tuple would be copied at that
        // moment and stay at its early value.
        var layer = new Node("Coins");
        var fly = layer.AddComponent<CoinFlyController>();
        var made = new int[1];
        fly.temp_coin = parent =>
        {
            made[0]++;
            var c = new Node("Coin", parent);
            c.AddComponent<BaseVehicle>().moveType = BaseVehicle.MoveType.Seek;
            c.AddComponent<CoinLanding>();
            return c;
        };
        var target = new Node("Target") { AnchoredPosition = new Vector2(600, 1200), SizeDelta = new Vector2(10, 10) };
        fly.target_tran = target;
        // Template and target are assigned before this first frame, so whatever the components do
        // on it already finds both.
        rig.Frame();
        return (fly, made);
    }

    /// <summary>
    /// Landed coins stay in the pool switched off, so only the active ones count as flying.
    /// </summary>
    private static int Flying(CoinFlyController fly) => fly.Pool.Count(c => c.ActiveSelf);

    [Fact]
    public void A_burst_of_a_hundred_launches_sixty_coins_six_degrees_apart_toward_the_target()
    {
        using var rig = new EffectRig();
        var (fly, _) = Controller(rig);
        // Asking for 100 shows the cap: 60 coins launch, and 60 steps of 6 degrees close the
        // circle.
        fly.FlyCoin(100);
        Assert.Equal(60, Flying(fly));
        var target = rig.Camera.CanvasToWorld(new Vector2(600, 1200));
        var angles = new List<double>();
        foreach (var coin in fly.Pool)
        {
            var a = coin.GetComponent<BaseVehicle>()!;
            Assert.Equal(CoinFlyController.BurstOrigin, coin.AnchoredPosition);
            Assert.InRange(a.origin_velocity.Length(), 0.3f - 1e-5f, 0.6f + 1e-5f);
            Assert.InRange(a.max_force, 0.01f, 0.1f);
            Assert.Equal(target, a.TargetPosition);
            // Atan2 gives -180 to 180 degrees; adding 360 and taking the remainder moves that to 0
            // to 360, so -90 becomes 270.
            angles.Add((Math.Atan2(a.origin_velocity.Y, a.origin_velocity.X) * 180 / Math.PI + 360) % 360);
        }
        // Relies on the pool's order being the launch order: coin 0 flies at 0 degrees, coin 1 at
        // 6 and coin 59 at 354.
        for (int i = 0; i < 60; i++) Assert.Equal(6.0 * i, angles[i], 3);
    }

    [Fact]
    public void A_burst_of_none_launches_nothing()
    {
        using var rig = new EffectRig();
        var (fly, made) = Controller(rig);
        fly.FlyCoin(0);
        Assert.Empty(fly.Pool);
        Assert.Equal(0, made[0]);
    }

    [Fact]
    public void Coins_land_on_the_target_and_the_pool_grows_only_to_the_most_in_flight_at_once()
    {
        using var rig = new EffectRig();
        var (fly, made) = Controller(rig);
        fly.FlyCoin(10);
        rig.Frame();
        rig.Frame();
        // Two frames after the first burst its 10 coins are still in the air, so these 8 cannot
        // reuse them and the pool reaches 10 + 8 = 18.
        fly.FlyCoin(8);
        Assert.Equal(18, fly.Pool.Count);
        Assert.Equal(18, Flying(fly));

        rig.Step(3.2);
        Assert.Equal(0, Flying(fly));
        // With 18 coins at rest, a burst of 15 fits into the pool, so neither its size nor the
        // factory's count moves.
        fly.FlyCoin(15);
        Assert.Equal(18, fly.Pool.Count);
        Assert.Equal(18, made[0]);
        rig.Step(3.2);
        Assert.Equal(0, Flying(fly));
    }

    [Fact]
    public void Init_fills_the_pool_with_sixty_coins_at_rest()
    {
        using var rig = new EffectRig();
        var (fly, _) = Controller(rig);
        fly.Init();
        Assert.Equal(60, fly.Pool.Count);
        Assert.Equal(0, Flying(fly));
        fly.FlyCoin(30);
        Assert.Equal(60, fly.Pool.Count);
    }

    [Fact]
    public void On_the_result_screen_coins_fly_from_the_card_to_the_counter_while_it_counts()
    {
        using var g = new ResultHost();
        g.Launch();
        g.FinishFreePlay(GameManager.Mode.Time, right: 25);
        var fly = CoinFlyController.Instance!;
        Assert.Equal(State.LevelFinish, g.State);
        g.Step(1.02);
        int flying = fly.Pool.Count(c => c.ActiveSelf);
        // One coin flies for each coin GetCoins reports, up to the cap of 60.
        Assert.Equal(Math.Min(60, g.GM.GetCoins()), flying);

        // They start on the card and head for the counter's coin.
        var card = ResultHost.View.ScoreBack.WorldRect;
        // BurstOrigin and TargetPosition are world positions, while the card and the icon are
        // measured on the canvas, so the camera converts before they are compared.
        var cam = Numbra.Engine.Drawing.Camera.main!;
        var start = cam.WorldToCanvas(CoinFlyController.BurstOrigin);
        Assert.True(card.Contains(start), $"the burst starts at {start}, off the card {card}");
        var icon = g.UI.FinishCoin!.Icon.WorldRect.center;
        var aim = fly.Pool[0].GetComponent<BaseVehicle>()!.TargetPosition!.Value;
        Assert.True(Vector2.Distance(cam.WorldToCanvas(aim), icon) < 1, $"aimed at {cam.WorldToCanvas(aim)}, not the counter at {icon}");

        g.Step(3.5);
        Assert.Equal(0, fly.Pool.Count(c => c.ActiveSelf));
    }
}
