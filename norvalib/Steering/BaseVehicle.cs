/*
 * Steers one object through private copies of its position, velocity and rotation, which TakeStart
 * loads and Update writes back to the node. Update takes a tap as the new target, lets UpdateLogic
 * choose the frame's force, then turns the summed acceleration into velocity, heading and
 * position. Seek, Flee and Arriving only add to that acceleration through ApplyForce. An AI agent
 * neither steers nor follows taps until InitTarget has given it a target.
 */
using System.Numerics;
using Numbra.Engine.Drawing;
using Numbra.Engine.Input;
using Numbra.Engine.Scene;

namespace NorvaLib;

/// <summary>
/// Moves its object in the plane by simple steering: each frame a steering force (at most
/// <see cref="max_force"/>) joins the velocity, the speed is held under <see cref="MAX_SPEED"/>,
/// the object moves and turns to face its way. Motion is per frame, not per second.
/// </summary>
public class BaseVehicle : Component
{
    public enum PlayerType { Controller = 0, AI = 1 }

    public enum MoveType { None = 0, Seek = 1, Arrive = 2, Flee = 3 }

    public class Target
    {
        public Vector2 position = Vector2.Zero;
    }

    public class SteeringOutput
    {
        public Vector2 linear;
        public float angular;

        public SteeringOutput(Vector2 linear, float angle)
        {
            this.linear = linear;
            angular = angle;
        }
    }

    private Target? target;
    public PlayerType playerType = PlayerType.AI;
    public MoveType moveType = MoveType.None;
    public float MAX_SPEED = 0.1f;
    public float max_force = 0.01f;
    private Vector2 _position;
    private float _rotation;
    private Vector2 _acceleration;
    private Vector2 _velocity;
    private float _angerAcceleration;
    private float _angerVelocity;
    /// <summary>
    /// TakeStart copies this into the velocity, so set it before the component starts or is
    /// enabled. A length above MAX_SPEED still matters: the first force is added before the cut and
    /// turns a longer vector less.
    /// </summary>
    public Vector2 origin_velocity;
#pragma warning disable CA1805 // the agent's start values, written out as its design lists them
    private float origin_angle_velocity = 0;
#pragma warning restore CA1805
    private float resist_force = 0.1f;
    private float slowRadius = 1;
    private float targetRadius = 0.2f;
    private float timeToTarget = 1;

    public Vector2 _Position { get => _position; set => _position = value; }
    public float _Rotation { get => _rotation; set => _rotation = value; }
    public Vector2 _Acceleration { get => _acceleration; set => _acceleration = value; }
    public Vector2 _Velocity { get => _velocity; set => _velocity = value; }

    /// <summary>Where the agent is steering, or null before <see cref="InitTarget"/>.</summary>
    public Vector2? TargetPosition => target?.position;

    // Kept as the agent has always carried them; no rule reads them.
    public float ResistForce => resist_force;
    public float TargetRadius => targetRadius;
    public float TimeToTarget => timeToTarget;

    protected override void Start() => TakeStart();

    protected override void OnEnable() => TakeStart();

    /// <summary>
    /// A value set through _Velocity before this runs is lost to origin_velocity, while pending
    /// _acceleration is kept.
    /// </summary>
    private void TakeStart()
    {
        _position = node.AnchoredPosition;
        _velocity = origin_velocity;
        _angerVelocity = origin_angle_velocity;
        _rotation = node.LocalRotation;
    }

    public void InitTarget(Vector2 pos)
    {
        target ??= new Target();
        target.position = pos;
    }

    public void ApplyForce(Vector2 force)
    {
        float len = force.Length();
        // The cap holds per call, not for the sum: with max_force 0.01, (0.03, 0.04) of length
        // 0.05 becomes (0.006, 0.008), and two such calls add up to 0.02.
        if (len >= max_force && len > 0) force = force / len * max_force;
        _acceleration += force;
    }

    public void ApplyTurn(float force) => _angerAcceleration += force;

    /// <summary>
    /// The force is the wanted velocity minus the present one, so it also corrects sideways drift.
    /// From rest at the default values, ApplyForce trims 0.1 to 0.01 a frame, and full speed takes
    /// about ten frames.
    /// </summary>
    public void Seek(Target t) => ApplyForce(Limit(Direction(_position, t.position) * MAX_SPEED - _velocity, MAX_SPEED));

    public void Flee(Target t) => ApplyForce(Limit(Direction(t.position, _position) * MAX_SPEED - _velocity, MAX_SPEED));

    public void Arriving(Target t)
    {
        float d = Vector2.Distance(_position, t.position);
        // Inside slowRadius the wanted speed falls with distance: at the default values, 0.5 away
        // gives 0.05, while 1 or more gives MAX_SPEED.
        float speed = d < slowRadius ? Lerp(0, slowRadius, d) * 0.1f : MAX_SPEED;
        ApplyForce(Limit(Direction(_position, t.position) * speed - _velocity, max_force));
    }

    public void UpdateController()
    {
        var input = App.Input;
        float axis = (input.GetKeyDown(Key.Right) ? 1 : 0) - (input.GetKeyDown(Key.Left) ? 1 : 0);
        _angerAcceleration -= axis;
        if (input.GetKeyDown(Key.Space))
        {
            _velocity = Vector2.Zero;
            _acceleration = Vector2.Zero;
        }
    }

    public void UpdateLogic()
    {
        if (playerType == PlayerType.Controller)
        {
            UpdateController();
            return;
        }
        // Without a target no force is added, and the agent coasts on at its present velocity.
        if (target is null) return;
        switch (moveType)
        {
            case MoveType.Seek: Seek(target); break;
            case MoveType.Arrive: Arriving(target); break;
            case MoveType.Flee: Flee(target); break;
        }
    }

    protected override void Update()
    {
        // A tap anywhere moves every agent's target to it.
        if (App.Input.PointerDownThisFrame && target is not null && Camera.main is { } cam)
        {
            var p = App.Input.PointerDownPosition;
            var w = cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, 0));
            target.position = new Vector2(w.X, w.Y);
        }
        UpdateLogic();
        _velocity = Limit(_velocity + _acceleration, MAX_SPEED, atLeast: true);
        _rotation = SignedAngleFromUp(_velocity);
        _position += _velocity;
        // A force lasts one frame; left in place, it would be added again on the next.
        _acceleration = Vector2.Zero;
        _angerAcceleration = 0;
        _angerVelocity = 0;
        // This overwrites the node's position, so move a running agent through _Position, not
        // through its node.
        node.AnchoredPosition = _position;
        node.LocalZ = 0;
        node.LocalRotation = _rotation;
    }

    /// <summary>
    /// The result is in radians, unlike the degrees of SignedAngleFromUp: (1, 0) gives -π/2. Zero
    /// velocity keeps the current orientation.
    /// </summary>
    public float GetNewOrientation(float currentOrientation, Vector2 velocity) =>
        velocity.Length() > 0 ? MathF.Atan2(-velocity.X, velocity.Y) : currentOrientation;

    /// <summary>
    /// Moves by the velocity held before this step, then accelerates. The node follows only at the
    /// next Update.
    /// </summary>
    public void UpdateSteer(SteeringOutput steer, float time)
    {
        _position += _velocity * time;
        _velocity += steer.linear * time;
        _velocity = Limit(_velocity, MAX_SPEED, atLeast: true);
    }

    private static Vector2 Direction(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float len = d.Length();
        // Coincident points give zero instead of NaN, so Seek on top of its target just brakes.
        return len > 0 ? d / len : Vector2.Zero;
    }

    /// <summary>Cuts <paramref name="v"/> to <paramref name="max"/> in its direction when longer (or as long, with <paramref name="atLeast"/>).</summary>
    private static Vector2 Limit(Vector2 v, float max, bool atLeast = false)
    {
        float len = v.Length();
        bool cut = atLeast ? len >= max : len > max;
        return cut && len > 0 ? v / len * max : v;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);

    /// <summary>Degrees from straight up to <paramref name="v"/>: positive turning left (counter-clockwise), negative right.</summary>
    private static float SignedAngleFromUp(Vector2 v)
    {
        float len = v.Length();
        if (len < 1e-12f) return 0;
        // Rounding can push the ratio past 1, where Acos gives NaN, hence the clamp. (1, 0) ends
        // as -90 and (-1, 0) as 90.
        float unsigned = MathF.Acos(Math.Clamp(v.Y / len, -1, 1)) * (180f / MathF.PI);
        // z of (0, 1, 0) × (vx, vy, 0) is -vx.
        return -v.X > 0 ? unsigned : -unsigned;
    }
}
