using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>
/// Plays a coin burst: coins leave one point in evenly spread directions, each a little
/// faster or nimbler than the next, and home in on <see cref="target_tran"/>. Each coin's own
/// steering agent does the flying; this keeps the pool and launches them. Its node is the
/// sprite world's origin, so a coin's local position is its world position.
/// </summary>
public class CoinFlyController : Singleton<CoinFlyController>
{
    public const int MAX_COUNT = 60;

    /// <summary>Where a burst starts, in world units.</summary>
    public static readonly Vector2 BurstOrigin = new(0, -5);

    /// <summary>Makes one coin (carrying a <see cref="BaseVehicle"/>) under the given parent.</summary>
    public Func<Node, Node>? temp_coin;
    public Node? target_tran;
    private int origin_num = 60;
    private readonly List<Node> coin_list = new();
    private Random? _random;

    /// <summary>Coins in the pool, flying or not.</summary>
    public IReadOnlyList<Node> Pool => coin_list;

    protected override void Start() => coin_list.Clear();

    public void Init()
    {
        for (int i = 0; i < origin_num; i++)
        {
            var coin = MakeCoin();
            if (coin is null) return;
            coin.AnchoredPosition = Vector2.Zero;
            coin.LocalRotation = 0;
            coin.SetActive(false);
            coin_list.Add(coin);
        }
    }

    public void FlyCoin(int num)
    {
        num = Math.Min(num, MAX_COUNT);
        var to = TargetWorld();
        for (int i = 0; i < num; i++)
            CreateCoin(BurstOrigin, to, MathF.Tau * i / num);
    }

    public Node? GetCoin()
    {
        foreach (var c in coin_list)
            if (!c.ActiveSelf) return c;
        var coin = MakeCoin();
        if (coin is null) return null;
        coin.SetActive(false);
        coin_list.Add(coin);
        return coin;
    }

    public Node? CreateCoin(Vector2 pos, Vector2 target_pos, float angle)
    {
        var coin = GetCoin();
        if (coin is null) return null;
        coin.SetParent(node);
        coin.AnchoredPosition = pos;
        coin.LocalZ = 0;
        var agent = coin.GetComponent<BaseVehicle>();
        if (agent is not null)
        {
            agent._Velocity = Vector2.Zero;
            agent.origin_velocity = Vector2.Zero;
            agent._Position = pos;
            agent._Rotation = 0;
            agent._Acceleration = Vector2.Zero;
            float r = Range(0.3f, 0.6f);
            agent.origin_velocity = new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
            agent.max_force = Range(0.01f, 0.1f);
            agent.InitTarget(target_pos);
        }
        coin.SetActive(true);
        return coin;
    }

    /// <summary>The target's centre in the sprite world (through the main camera when there is one).</summary>
    public Vector2 TargetWorld()
    {
        if (target_tran is null) return Vector2.Zero;
        var canvasPoint = target_tran.WorldRect.center;
        if (Camera.main is { } cam) return cam.CanvasToWorld(canvasPoint);
        return canvasPoint;
    }

    private Node? MakeCoin() => temp_coin?.Invoke(node);

    // Its own draws, so a burst never changes the questions a seeded game deals next.
    private float Range(float min, float max)
    {
        _random ??= App.Options.Seed is { } seed ? new Random(seed ^ 0x5EED) : new Random();
        return min + (float)_random.NextDouble() * (max - min);
    }
}
