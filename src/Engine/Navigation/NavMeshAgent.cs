using System.Numerics;
using Engine.Core;

namespace Engine.Navigation;

/// <summary>
/// Moves its object over the world's navigation mesh towards a destination, every frame on scaled frame time:
/// it speeds up by its acceleration, brakes to stop at the destination, turns the object towards its motion and
/// stands while stopped. When other code moves the object, it carries on from where the object now is.
/// Agents do not avoid one another.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    // Movements smaller than this are the agent's own rounding, not another mover.
    private const float DisplacementTolerance = 1e-4f;
    private const float ArrivalTolerance = 1e-4f;

    private Vector3 _destination;

    private readonly NavMeshPath _path = new();

    private NavigationWorld? _navigation;

    private bool _hasPath;

    private NavMeshPathStatus _status = NavMeshPathStatus.Invalid;

    private int _nextCorner;

    private Vector3 _pathTarget;

    private int _meshVersion;

    private bool _tracking;

    private Vector3 _lastPosition;

    private float _speed;

    private Vector3 _velocity;

    private float _remaining;

    private bool _snap;

    /// <summary>Top speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>How fast the agent gains speed, and how hard it brakes before the destination, in units per second squared.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>How fast the object turns towards its motion, in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>The agent's size; kept for the scene's data, as agents do not avoid one another.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>The areas the agent may walk on.</summary>
    public int AreaMask { get; set; } = NavMesh.AllAreas;

    /// <summary>While set, the agent stands where it is (its velocity is zero) and keeps its path for later.</summary>
    public bool IsStopped { get; set; }

    /// <summary>Where the agent is going; setting it computes a path.</summary>
    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>The agent's own velocity over the last frame (zero while it stands).</summary>
    public Vector3 Velocity => _velocity;

    /// <summary>Whether the agent is on its way along a path.</summary>
    public bool HasPath => _hasPath;

    public NavMeshPathStatus PathStatus => _status;

    /// <summary>The length of the path still ahead; 0 without a path.</summary>
    public float RemainingDistance => _hasPath ? _remaining : 0f;

    /// <summary>The current path (its corners from the point the path was computed at).</summary>
    public NavMeshPath Path => _path;

    private NavigationWorld Navigation => _navigation ??= NavigationWorld.For(World);

    /// <summary>Sets the destination and computes the path from the object's position; false when there is no path.</summary>
    public bool SetDestination(Vector3 target)
    {
        _destination = target;
        var nav = Navigation;

        // Callers often repeat the same destination every frame; keep the path while nothing changed.
        if (_hasPath && target == _pathTarget && nav.Version == _meshVersion && !Displaced(Transform.Position))
        {
            return true;
        }

        Replan(Transform.Position);
        return _hasPath;
    }

    /// <summary>Puts the object on the nearest point of the mesh to <paramref name="position"/> and drops the path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!Navigation.SamplePosition(position, out var hit, float.PositiveInfinity, AreaMask))
        {
            return false;
        }

        Transform.Position = hit.Position;
        _lastPosition = Transform.Position;
        _tracking = true;
        _hasPath = false;
        _path.Clear();
        _speed = 0f;
        _velocity = Vector3.Zero;
        _remaining = 0f;
        return true;
    }

    protected override void Update()
    {
        var nav = Navigation;
        var dt = World.Time.DeltaTime;
        var start = Transform.Position;
        if (_hasPath && (Displaced(start) || nav.Version != _meshVersion))
        {
            Replan(start);
        }

        if (IsStopped || !_hasPath)
        {
            _speed = 0f;
            _velocity = Vector3.Zero;
            Track(start);
            return;
        }

        if (dt <= 0f)
        {
            _velocity = Vector3.Zero;
            Track(start);
            return;
        }

        var corners = _path.Corners;

        // A path computed off the mesh starts at the mesh point nearest the object: step onto it first.
        var position = _snap ? corners[0] : start;
        _snap = false;
        var remaining = Remaining(position, corners);
        var stop = MathF.Max(StoppingDistance, 0f);
        var accel = MathF.Max(Acceleration, 0f);
        var brake = MathF.Sqrt(2f * accel * MathF.Max(remaining - stop, 0f));
        var desired = MathF.Min(MathF.Max(Speed, 0f), brake);
        _speed = _speed > desired ? desired : MathF.Min(desired, _speed + (accel * dt));

        var travel = MathF.Min(_speed * dt, MathF.Max(remaining - stop, 0f));
        var left = travel;
        while (left > 0f && _nextCorner < corners.Length)
        {
            var corner = corners[_nextCorner];
            var d = Vector3.Distance(position, corner);
            if (d <= left)
            {
                position = corner;
                left -= d;
                _nextCorner++;
            }
            else
            {
                position += (corner - position) * (left / d);
                left = 0f;
            }
        }

        _remaining = MathF.Max(remaining - travel, 0f);
        if (_remaining <= stop + ArrivalTolerance || _nextCorner >= corners.Length)
        {
            // Arrived: without a stopping distance, stand exactly on the path's end.
            if (stop <= ArrivalTolerance)
            {
                position = corners[^1];
                _remaining = 0f;
            }

            _hasPath = false;
        }

        var moved = position - start;
        _velocity = moved / dt;
        Transform.Position = position;
        Turn(new Vector3(moved.X, 0f, moved.Z), dt);
        Track(Transform.Position);
    }

    private void Turn(Vector3 direction, float dt)
    {
        if (direction.LengthSquared() <= 1e-12f)
        {
            return;
        }

        var target = Rotations.LookRotation(Vector3.Normalize(direction));
        Transform.Rotation = Rotations.RotateTowards(Transform.Rotation, target, MathF.Max(AngularSpeed, 0f) * dt);
    }

    private void Replan(Vector3 from)
    {
        var nav = Navigation;
        _meshVersion = nav.Version;
        _pathTarget = _destination;
        _hasPath = nav.CalculatePath(from, _destination, AreaMask, _path);
        _status = _path.Status;
        _nextCorner = 1;
        _remaining = _hasPath ? _path.Length : 0f;
        _snap = _hasPath && Vector3.DistanceSquared(from, _path.GetCorner(0)) > DisplacementTolerance * DisplacementTolerance;
        Track(from);
    }

    private void Track(Vector3 position)
    {
        _lastPosition = position;
        _tracking = true;
    }

    private bool Displaced(Vector3 position) =>
        _tracking && Vector3.DistanceSquared(position, _lastPosition) > DisplacementTolerance * DisplacementTolerance;

    private float Remaining(Vector3 position, ReadOnlySpan<Vector3> corners)
    {
        if (_nextCorner >= corners.Length)
        {
            return 0f;
        }

        var sum = Vector3.Distance(position, corners[_nextCorner]);
        for (var i = _nextCorner + 1; i < corners.Length; i++)
        {
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return sum;
    }
}
