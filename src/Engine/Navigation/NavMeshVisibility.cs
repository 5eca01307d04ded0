using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Exact shortest paths over the whole mesh: such a path bends only at corners that jut into the walkable ground,
/// so a search over those corners, with straight lines of sight between them, finds it. The triangle corridor's
/// funnel path can pass the wrong side of a long obstacle; this one cannot. Sight lines between corners are worked
/// out on first use and kept.
/// </summary>
internal sealed class NavMeshVisibility
{
    private const float Epsilon = 1e-4f;
    private const float OnMesh = 1e-3f;

    private readonly NavMesh _mesh;
    private readonly Vector3[] _wallA;
    private readonly Vector3[] _wallB;
    private readonly float[] _wallLength;
    private readonly Vector3[] _corners;
    private readonly Vector3[] _before;
    private readonly Vector3[] _after;
    private readonly sbyte[] _sight;
    private readonly float[] _cost;
    private readonly float[] _toGoal;
    private readonly int[] _parent;
    private readonly bool[] _done;
    private readonly sbyte[] _sightToGoal;
    private readonly List<float> _stops = new(16);

    public NavMeshVisibility(NavMesh mesh, List<(Vector3 A, Vector3 B)> walls)
    {
        _mesh = mesh;
        _wallA = new Vector3[walls.Count];
        _wallB = new Vector3[walls.Count];
        _wallLength = new float[walls.Count];
        for (var i = 0; i < walls.Count; i++)
        {
            _wallA[i] = walls[i].A;
            _wallB[i] = walls[i].B;
            _wallLength[i] = new Vector2(walls[i].B.X - walls[i].A.X, walls[i].B.Z - walls[i].A.Z).Length();
        }

        // A corner juts in where the wall turns right (walkable ground on the left of every wall).
        var corners = new List<(Vector3 Corner, Vector3 Before, Vector3 After)>();
        for (var i = 0; i < walls.Count; i++)
        {
            for (var j = 0; j < walls.Count; j++)
            {
                if (walls[i].B == walls[j].A && Turn(walls[i].A, walls[i].B, walls[j].B) < -Epsilon)
                {
                    corners.Add((walls[i].B, walls[i].A, walls[j].B));
                    break;
                }
            }
        }

        _corners = new Vector3[corners.Count];
        _before = new Vector3[corners.Count];
        _after = new Vector3[corners.Count];
        for (var i = 0; i < corners.Count; i++)
        {
            (_corners[i], _before[i], _after[i]) = corners[i];
        }

        var n = _corners.Length;
        _sight = new sbyte[n * n];
        _cost = new float[n + 1];
        _toGoal = new float[n];
        _parent = new int[n + 1];
        _done = new bool[n + 1];
        _sightToGoal = new sbyte[n];
    }

    /// <summary>The shortest path from <paramref name="start"/> to <paramref name="goal"/> into <paramref name="corners"/>; false if none was found.</summary>
    public bool ShortestPath(Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Clear();
        if (Visible(start, goal))
        {
            corners.Add(start);
            corners.Add(goal);
            return true;
        }

        // Dijkstra over the corners, seeded by what the start sees; index n stands for the goal.
        var n = _corners.Length;
        for (var i = 0; i < n; i++)
        {
            _cost[i] = Grazes(start, i) && Visible(start, _corners[i]) ? Vector3.Distance(start, _corners[i]) : float.PositiveInfinity;
            _toGoal[i] = Vector3.Distance(_corners[i], goal);
            _parent[i] = -1;
            _done[i] = false;
            _sightToGoal[i] = 0;
        }

        _cost[n] = float.PositiveInfinity;
        _parent[n] = -1;
        while (true)
        {
            // A*: straight-line distance to the goal never overestimates, so the first settled bound is final.
            var u = -1;
            var bestEstimate = float.PositiveInfinity;
            for (var i = 0; i < n; i++)
            {
                if (!_done[i] && _cost[i] < float.PositiveInfinity)
                {
                    var estimate = _cost[i] + _toGoal[i];
                    if (estimate < bestEstimate)
                    {
                        bestEstimate = estimate;
                        u = i;
                    }
                }
            }

            if (u < 0 || bestEstimate >= _cost[n])
            {
                break;
            }

            var best = _cost[u];

            _done[u] = true;
            var toGoal = best + _toGoal[u];
            if (toGoal < _cost[n] && Grazes(goal, u) && SeesGoal(u, goal))
            {
                _cost[n] = toGoal;
                _parent[n] = u;
            }

            for (var v = 0; v < n; v++)
            {
                if (_done[v])
                {
                    continue;
                }

                var c = best + Vector3.Distance(_corners[u], _corners[v]);
                if (c < _cost[v] && Sees(u, v))
                {
                    _cost[v] = c;
                    _parent[v] = u;
                }
            }
        }

        if (_parent[n] < 0)
        {
            return false;
        }

        corners.Add(goal);
        for (var i = _parent[n]; i >= 0; i = _parent[i])
        {
            corners.Add(_corners[i]);
        }

        corners.Add(start);
        corners.Reverse();
        return true;
    }

    private bool Sees(int u, int v)
    {
        var k = (u * _corners.Length) + v;
        if (_sight[k] == 0)
        {
            var seen = Grazes(_corners[u], v) && Grazes(_corners[v], u) && Visible(_corners[u], _corners[v]) ? (sbyte)1 : (sbyte)-1;
            _sight[k] = seen;
            _sight[(v * _corners.Length) + u] = seen;
        }

        return _sight[k] > 0;
    }

    private bool SeesGoal(int u, Vector3 goal)
    {
        if (_sightToGoal[u] == 0)
        {
            _sightToGoal[u] = Visible(_corners[u], goal) ? (sbyte)1 : (sbyte)-1;
        }

        return _sightToGoal[u] > 0;
    }

    /// <summary>
    /// Whether the line from <paramref name="p"/> only touches corner <paramref name="i"/>, with both of the corner's
    /// walls on one side: a shortest path bends only round such corners, so the others need no sight test.
    /// </summary>
    private bool Grazes(Vector3 p, int i)
    {
        var before = Turn(p, _corners[i], _before[i]);
        var after = Turn(p, _corners[i], _after[i]);
        return (before >= 0f && after >= 0f) || (before <= 0f && after <= 0f);
    }

    /// <summary>Whether the straight line from a to b stays on the mesh.</summary>
    private bool Visible(Vector3 a, Vector3 b)
    {
        _stops.Clear();
        _stops.Add(0f);
        _stops.Add(1f);
        var d = new Vector2(b.X - a.X, b.Z - a.Z);
        var length2 = d.LengthSquared();
        var minX = MathF.Min(a.X, b.X) - Epsilon;
        var maxX = MathF.Max(a.X, b.X) + Epsilon;
        var minZ = MathF.Min(a.Z, b.Z) - Epsilon;
        var maxZ = MathF.Max(a.Z, b.Z) + Epsilon;
        for (var i = 0; i < _wallA.Length; i++)
        {
            var c = _wallA[i];
            var e = _wallB[i];
            if ((c.X < minX && e.X < minX) || (c.X > maxX && e.X > maxX) || (c.Z < minZ && e.Z < minZ) || (c.Z > maxZ && e.Z > maxZ))
            {
                continue;
            }
            var t1 = Turn(a, b, c);
            var t2 = Turn(a, b, e);
            var t3 = Turn(c, e, a);
            var t4 = Turn(c, e, b);
            var eps = Epsilon * MathF.Sqrt(MathF.Max(length2, 1f));
            var wallEps = Epsilon * MathF.Max(_wallLength[i], 1f);
            if (((t1 > eps && t2 < -eps) || (t1 < -eps && t2 > eps)) && ((t3 > wallEps && t4 < -wallEps) || (t3 < -wallEps && t4 > wallEps)))
            {
                return false;
            }

            // Wall corners on the line split it; each piece is then tested on its own.
            if (length2 > 0f && MathF.Abs(t1) <= eps)
            {
                AddStop(a, d, length2, c);
            }
        }

        if (length2 <= 0f)
        {
            return OnTheMesh(a);
        }

        _stops.Sort();
        for (var i = 1; i < _stops.Count; i++)
        {
            if (_stops[i] - _stops[i - 1] > 1e-6f && !OnTheMesh(Vector3.Lerp(a, b, (_stops[i] + _stops[i - 1]) / 2f)))
            {
                return false;
            }
        }

        return true;
    }

    private void AddStop(Vector3 a, Vector2 d, float length2, Vector3 p)
    {
        var t = (((p.X - a.X) * d.X) + ((p.Z - a.Z) * d.Y)) / length2;
        if (t is > 0f and < 1f)
        {
            _stops.Add(t);
        }
    }

    private bool OnTheMesh(Vector3 p) => _mesh.Covers(p, OnMesh);

    private static float Turn(Vector3 a, Vector3 b, Vector3 c) => ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));
}
