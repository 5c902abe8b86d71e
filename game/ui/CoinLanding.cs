using System.Numerics;
using Numbra.Engine.Scene;
using NorvaLib;

/// <summary>
/// A burst coin's end: it goes back to the pool (inactive) when it reaches its target, or when
/// it has flown too long (a coin circling a moved target must not fly for ever).
/// </summary>
public class CoinLanding : Component
{
    /// <summary>World units from the target that count as arrived.</summary>
    public float arriveRadius = 0.3f;
    public float maxFlight = 3f;

    private BaseVehicle? agent;
    private float flown;

    protected override void OnEnable() => flown = 0;

    protected override void Start() => agent = GetComponent<BaseVehicle>();

    protected override void LateUpdate()
    {
        flown += App.Clock.DeltaTime;
        if (agent?.TargetPosition is not { } target) return;
        if (Vector2.Distance(agent._Position, target) <= arriveRadius || flown >= maxFlight)
            node.SetActive(false);
    }
}
