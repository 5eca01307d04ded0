/*
 * Computes shortest lengths for checking the mesh's paths. A shortest way among polygons bends
 * only at their corners, so the constructor records which corners see each other, and each query
 * joins its two end points to that graph for one search. Nothing stored changes after
 * construction, so one instance serves many queries.
 */
using System.Numerics;

namespace Engine.Tests.Navigation;

/// <summary>
/// Reference shortest paths among obstacles, independent of the mesh: Dijkstra over the obstacles' corners with
/// lines of sight tested by sampling.
/// </summary>
internal sealed class ShortestWays
{
    private readonly Vector2[][] _obstacles;
    /// <summary>
    /// A corner's index here is also its index in the sight table and in the arrays of a query.
    /// </summary>
    private readonly List<Vector2> _corners = [];
    private readonly bool[,] _sight;

    public ShortestWays(Vector2[][] obstacles)
    {
        _obstacles = obstacles;
        foreach (var o in obstacles)
        {
            _corners.AddRange(o);
        }

        _sight = new bool[_corners.Count, _corners.Count];
        for (var i = 0; i < _corners.Count; i++)
        {
            for (var j = i + 1; j < _corners.Count; j++)
            {
                // Sight is the same both ways, so each pair is tested once and stored twice. The
                // diagonal stays false.
                _sight[i, j] = _sight[j, i] = Clear(_corners[i], _corners[j]);
            }
        }
    }

    public float Length(Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var b = new Vector2(to.X, to.Z);
        if (Clear(a, b))
        {
            return Vector2.Distance(a, b);
        }

        var n = _corners.Count;
        var cost = new float[n];
        var done = new bool[n];
        for (var i = 0; i < n; i++)
        {
            // Infinity marks a corner the start cannot see; it gets a finite cost only through
            // another corner.
            cost[i] = Clear(a, _corners[i]) ? Vector2.Distance(a, _corners[i]) : float.PositiveInfinity;
        }

        var best = float.PositiveInfinity;
        while (true)
        {
            var u = -1;
            for (var i = 0; i < n; i++)
            {
                if (!done[i] && (u < 0 || cost[i] < cost[u]))
                {
                    u = i;
                }
            }

            // Costs still open are at least cost[u], so none can beat best any more. If nothing is
            // reachable both are infinite, the comparison holds and infinity is returned.
            if (u < 0 || cost[u] >= best)
            {
                return best;
            }

            done[u] = true;
            if (Clear(_corners[u], b))
            {
                best = MathF.Min(best, cost[u] + Vector2.Distance(_corners[u], b));
            }

            for (var v = 0; v < n; v++)
            {
                if (!done[v] && _sight[u, v])
                {
                    // An unseen corner left at infinity takes the first finite sum offered here.
                    cost[v] = MathF.Min(cost[v], cost[u] + Vector2.Distance(_corners[u], _corners[v]));
                }
            }
        }
    }

    private bool Clear(Vector2 a, Vector2 b)
    {
        foreach (var o in _obstacles)
        {
            if (Arena.Crosses(o, new Vector3(a.X, 0f, a.Y), new Vector3(b.X, 0f, b.Y), 0.25f))
            {
                return false;
            }
        }

        return true;
    }
}
