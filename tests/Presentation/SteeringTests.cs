/*
 * Checks BaseVehicle frame by frame: one steering step for seeking, arriving and fleeing, the
 * speed limit, gliding without a behaviour, and retargeting by a tap. Agent places a vehicle and
 * gives it a target before any frame has run; each rig frame then advances it one step. The
 * expected numbers are therefore amounts per frame, not per second.
 */
using System.Numerics;
using Numbra.Engine.Scene;
using Numbra.Tests.Effects;
using NorvaLib;

namespace Numbra.Tests.Presentation;

public class SteeringTests
{
    /// <summary>
    /// The position is set on both the node and the vehicle, so the two agree before the first
    /// step. Velocity defaults to zero, an agent at rest.
    /// </summary>
    private static BaseVehicle Agent(EffectRig rig, BaseVehicle.MoveType move, Vector2 at, Vector2 target, Vector2 velocity = default)
    {
        var n = new Node("Agent") { AnchoredPosition = at };
        var a = n.AddComponent<BaseVehicle>();
        a.moveType = move;
        a.origin_velocity = velocity;
        a._Position = at;
        a.InitTarget(target);
        return a;
    }

    [Fact]
    public void A_seeking_agent_at_rest_takes_one_force_step_toward_its_target_and_faces_it()
    {
        using var rig = new EffectRig();
        var a = Agent(rig, BaseVehicle.MoveType.Seek, Vector2.Zero, new Vector2(1, 0));
        rig.Frame();
        // Starting from rest, one step adds 0.01 of velocity, and the position moves by that new
        // velocity in the same frame.
        Assert.Equal(0.01f, a._Velocity.X, 6);
        Assert.Equal(0f, a._Velocity.Y, 6);
        Assert.Equal(0.01f, a._Position.X, 6);
        // Rotation 0 faces up and turning left is positive, so heading along +X, to the right, is
        // -90.
        Assert.Equal(-90f, a._Rotation, 3);
        // The object follows the agent.
        Assert.Equal(a._Position, a.node.AnchoredPosition);
        Assert.Equal(-90f, a.node.LocalRotation, 3);
    }

    /// <summary>
    /// The rows fit a wanted speed of a tenth of the distance, capped at 0.1: 0.5 gives 0.05 and
    /// 0.2 gives 0.02, while 3 would give 0.3 and is cut to 0.1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.05f)]
    [InlineData(0.2f, 0.02f)]
    [InlineData(3f, 0.1f)]
    public void An_arriving_agent_slows_inside_its_radius(float distance, float wanted)
    {
        using var rig = new EffectRig();
        var a = Agent(rig, BaseVehicle.MoveType.Arrive, Vector2.Zero, new Vector2(0, distance));
        a.max_force = 1; // no cut: the first step is the wanted velocity itself
        rig.Frame();
        Assert.Equal(wanted, a._Velocity.Length(), 5);
        Assert.True(a._Velocity.Y > 0);
    }

    [Fact]
    public void No_agent_goes_faster_than_its_limit_whatever_it_starts_with()
    {
        using var rig = new EffectRig();
        // The fixed seed repeats the same start velocities on each run, so a failure can be
        // reproduced.
        var random = new Random(3);
        var agents = new List<BaseVehicle>();
        foreach (var move in new[] { BaseVehicle.MoveType.Seek, BaseVehicle.MoveType.Flee, BaseVehicle.MoveType.Arrive, BaseVehicle.MoveType.None })
            for (int i = 0; i < 5; i++)
            {
                // Each component lies between -2 and 2, so agents can start far above the speed
                // limit and must be cut back on their first frame.
                var v = new Vector2((float)random.NextDouble() * 4 - 2, (float)random.NextDouble() * 4 - 2);
                var a = Agent(rig, move, new Vector2(i, -i), new Vector2(3, 2), v);
                a.max_force = 0.05f;
                agents.Add(a);
            }
        for (int f = 0; f < 120; f++)
        {
            rig.Frame();
            foreach (var a in agents) Assert.True(a._Velocity.Length() <= a.MAX_SPEED + 1e-6f, $"{a.moveType} at {a._Velocity.Length()}");
        }
    }

    [Fact]
    public void Without_a_behaviour_an_agent_glides_on_in_a_straight_line()
    {
        using var rig = new EffectRig();
        var a = Agent(rig, BaseVehicle.MoveType.None, new Vector2(1, 1), new Vector2(-5, 0), new Vector2(0.03f, -0.04f));
        rig.Frame();
        // The start is measured after one frame, so exactly nine steps are compared: X grows by
        // 0.27 and Y falls by 0.36. The target is ignored.
        var first = a._Position;
        for (int i = 0; i < 9; i++) rig.Frame();
        Assert.Equal(new Vector2(0.03f, -0.04f), a._Velocity);
        Assert.Equal(first.X + 9 * 0.03f, a._Position.X, 4);
        Assert.Equal(first.Y - 9 * 0.04f, a._Position.Y, 4);
    }

    [Fact]
    public void A_fleeing_agent_moves_away_and_a_tap_moves_every_target_to_the_tapped_point()
    {
        using var rig = new EffectRig();
        // Both agents share start and target, so only the move type can explain a difference in
        // direction.
        var flee = Agent(rig, BaseVehicle.MoveType.Flee, Vector2.Zero, new Vector2(1, 0));
        var seek = Agent(rig, BaseVehicle.MoveType.Seek, Vector2.Zero, new Vector2(1, 0));
        rig.Frame();
        Assert.True(flee._Velocity.X < 0);

        // The top left corner of the canvas, seen through the camera.
        rig.App.Input.QueueClick(Vector2.Zero);
        rig.Frame();
        // Input counts from the top left with Y down, while the canvas has Y up, so the click at
        // (0, 0) is canvas point (0, 1280).
        var corner = rig.Camera.CanvasToWorld(new Vector2(0, 1280));
        Assert.Equal(corner, seek.TargetPosition);
        Assert.Equal(corner, flee.TargetPosition);
    }
}
