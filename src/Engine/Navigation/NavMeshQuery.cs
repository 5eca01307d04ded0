/*
 * Finds a walkable path between two points of a mesh and writes its corners and status into a
 * caller's path object. Calculate first moves both ends to the nearest permitted triangles, then
 * Search links triangles from start to end through a binary heap. Funnel follows the parent links
 * Search left behind and turns that corridor into corners, so it has to run straight after it. A
 * visibility search may then replace the result with a shorter one. The calls share the instance's
 * buffers, so one instance can serve only one calculation at a time.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Path search over one mesh: A* across triangles, then the funnel pass that pulls the corridor into straight
/// segments. Every buffer is kept between queries.
/// </summary>
internal sealed class NavMeshQuery
{
    // A target within this of the mesh, across and up, counts as on it.
    private const float OnMeshAcross = 0.01f;
    private const float OnMeshHeight = 2f;
    /// <summary>
    /// An end closer than this to its projection is used as given.
    /// </summary>
    private const float ExactEnd = 1e-3f;

    private readonly NavMesh _mesh;
    /// <summary>
    /// The arrays from here to _heapIndex, except _heap, are indexed by triangle. Cost, estimate,
    /// entry and closed flag count only while _seen holds the current _stamp, which spares clearing
    /// them for each search.
    /// </summary>
    private readonly float[] _cost;
    private readonly float[] _estimate;
    /// <summary>
    /// The link through which the triangle was entered, or -1 for the start, where the walk back
    /// ends.
    /// </summary>
    private readonly int[] _parentLink;
    /// <summary>
    /// The point where the best route so far enters the triangle; onward costs are measured from
    /// it.
    /// </summary>
    private readonly Vector3[] _entry;
    private readonly int[] _seen;
    private readonly bool[] _closed;
    private readonly int[] _heap;
    /// <summary>
    /// The triangle's slot in _heap, meaningful only while it is queued.
    /// </summary>
    private readonly int[] _heapIndex;
    private readonly List<int> _corridorLinks = new(64);
    private readonly List<Vector3> _lefts = new(64);
    private readonly List<Vector3> _rights = new(64);
    private readonly List<Vector3> _exact = new(64);
    private int _heapCount;
    private int _stamp;

    public NavMeshQuery(NavMesh mesh)
    {
        _mesh = mesh;
        var n = mesh.TriangleCount;
        _cost = new float[n];
        _estimate = new float[n];
        _parentLink = new int[n];
        _entry = new Vector3[n];
        _seen = new int[n];
        _closed = new bool[n];
        // One slot per triangle is enough, because Open never queues a triangle that is already
        // waiting.
        _heap = new int[n];
        _heapIndex = new int[n];
    }

    /// <summary>
    /// False means that no triangle was found for one of the ends, and the path stays empty and
    /// Invalid. A partial path also returns true, so callers must read the status to tell the two
    /// apart.
    /// </summary>
    public bool Calculate(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.Clear();
        var start = _mesh.FindNearest(source, float.PositiveInfinity, areaMask, out var startPoint);
        var end = _mesh.FindNearest(target, float.PositiveInfinity, areaMask, out var endPoint);
        if (start < 0 || end < 0)
        {
            return false;
        }

        // Keep ends that are on the mesh exactly, rather than their rounded projections.
        if (Vector3.DistanceSquared(source, startPoint) < ExactEnd * ExactEnd)
        {
            startPoint = source;
        }

        if (Vector3.DistanceSquared(target, endPoint) < ExactEnd * ExactEnd)
        {
            endPoint = target;
        }

        // Measured before endPoint can be replaced below. A target 1.5 above its mesh point still
        // counts as on the mesh, while one 0.5 to the side does not and makes the path Partial
        // even when the search succeeds.
        var across = new Vector2(target.X - endPoint.X, target.Z - endPoint.Z).Length();
        var onMesh = across <= OnMeshAcross && MathF.Abs(target.Y - endPoint.Y) <= OnMeshHeight;

        var reached = Search(start, startPoint, end, endPoint, areaMask, out var last);
        if (!reached)
        {
            // The end triangle was not reached, so the path stops at the point of the nearest
            // reached triangle that lies closest to the wanted end.
            endPoint = _mesh.ClosestPoint(last, endPoint);
        }

        Funnel(startPoint, endPoint, last, path.CornerList);

        // The corridor's funnel path may pass a long obstacle on the wrong side; over the whole mesh the
        // exact search through the jutting corners settles it.
        if ((areaMask & _mesh.AreasPresent) == _mesh.AreasPresent && path.CornerList.Count > 2
            && _mesh.Visibility.ShortestPath(startPoint, endPoint, _exact) && Length(_exact) < Length(path.CornerList) - 1e-4f)
        {
            // Two corners already form a straight line, so only longer paths get here. The
            // visibility search is given no area mask, hence the condition that the mask covers
            // each area present.
            path.CornerList.Clear();
            path.CornerList.AddRange(_exact);
        }
        path.Status = reached && onMesh ? NavMeshPathStatus.Complete : NavMeshPathStatus.Partial;
        return true;
    }

    /// <summary>A* from <paramref name="start"/>; false when <paramref name="end"/> is out of reach, with the nearest triangle reached in <paramref name="last"/>.</summary>
    private bool Search(int start, Vector3 startPoint, int end, Vector3 endPoint, int areaMask, out int last)
    {
        last = start;
        if (start == end)
        {
            // Funnel reads this link even though no search ran; an old value would lead it into an
            // earlier corridor.
            _parentLink[start] = -1;
            return true;
        }

        // Marks from earlier searches must never equal the new stamp, so they are wiped before the
        // counter can overflow. Restarting at 1 keeps 0 meaning unseen.
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            _stamp = 1;
        }

        _heapCount = 0;
        // No route can undercut a cost of 0, so the start keeps its -1 link.
        Open(start, -1, startPoint, 0f, Vector3.Distance(startPoint, endPoint));
        var nearest = float.PositiveInfinity;
        while (_heapCount > 0)
        {
            var t = Pop();
            _closed[t] = true;
            if (t == end)
            {
                last = end;
                return true;
            }

            // Remembers the expanded triangle closest to the end in a straight line, which becomes
            // the partial path's last triangle if the heap runs empty.
            var d = Vector3.DistanceSquared(_mesh.ClosestPoint(t, endPoint), endPoint);
            if (d < nearest)
            {
                nearest = d;
                last = t;
            }

            var from = _entry[t];
            for (var link = _mesh.LinkStart(t); link < _mesh.LinkEnd(t); link++)
            {
                var n = _mesh.LinkTarget(link);
                if (!_mesh.InMask(n, areaMask))
                {
                    continue;
                }

                var crossing = Crossing(from, endPoint, _mesh.LinkLeft(link), _mesh.LinkRight(link));
                var cost = _cost[t] + Vector3.Distance(from, crossing);
                // Closed triangles are not excluded: a cheaper route found later reopens them with
                // a new entry point.
                if (_seen[n] == _stamp && cost >= _cost[n])
                {
                    continue;
                }

                Open(n, link, crossing, cost, cost + Vector3.Distance(crossing, endPoint));
            }
        }

        return false;
    }

    /// <summary>Where a path from <paramref name="from"/> towards <paramref name="to"/> likely crosses the portal.</summary>
    private static Vector3 Crossing(Vector3 from, Vector3 to, Vector3 left, Vector3 right)
    {
        // Where the straight line crosses the portal, else the portal end that makes the shorter detour.
        var d = new Vector2(to.X - from.X, to.Z - from.Z);
        var e = new Vector2(left.X - right.X, left.Z - right.Z);
        var denom = (d.X * e.Y) - (d.Y * e.X);
        if (MathF.Abs(denom) > 1e-9f)
        {
            var w = new Vector2(right.X - from.X, right.Z - from.Z);
            // The position along the portal, 0 at right and 1 at left. From (0, 0) to (0, 4) in x
            // and z, with left (-1, 2) and right (3, 2), denom is 16 and s is 12 / 16 = 0.75,
            // giving (0, 2).
            var s = ((w.X * d.Y) - (w.Y * d.X)) / denom;
            if (s is >= 0f and <= 1f)
            {
                return Vector3.Lerp(right, left, s);
            }
        }

        var viaLeft = Vector3.Distance(from, left) + Vector3.Distance(left, to);
        var viaRight = Vector3.Distance(from, right) + Vector3.Distance(right, to);
        return viaLeft <= viaRight ? left : right;
    }

    /// <summary>Pulls the corridor ending at <paramref name="last"/> tight around its corners.</summary>
    private void Funnel(Vector3 startPoint, Vector3 endPoint, int last, List<Vector3> corners)
    {
        _corridorLinks.Clear();
        // Collects links from the end back to the start, so the portal loop below reads them in
        // reverse.
        for (var t = last; _parentLink[t] >= 0;)
        {
            var link = _parentLink[t];
            _corridorLinks.Add(link);
            t = _mesh.LinkSource(link);
        }

        _lefts.Clear();
        _rights.Clear();
        _lefts.Add(startPoint);
        _rights.Add(startPoint);
        for (var i = _corridorLinks.Count - 1; i >= 0; i--)
        {
            _lefts.Add(_mesh.LinkLeft(_corridorLinks[i]));
            _rights.Add(_mesh.LinkRight(_corridorLinks[i]));
        }

        // The end is added as a portal of zero width, so the last step tests it against both sides
        // of the funnel.
        _lefts.Add(endPoint);
        _rights.Add(endPoint);

        corners.Clear();
        corners.Add(startPoint);
        var apex = startPoint;
        var left = startPoint;
        var right = startPoint;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (var i = 1; i < _lefts.Count; i++)
        {
            var l = _lefts[i];
            var r = _rights[i];

            // Narrow the right side; crossing over the left side makes the left end a corner.
            if (Turn(apex, right, r) >= 0f)
            {
                // While the side still sits on the apex the funnel has no width, and any point is
                // accepted. With apex (0, 0), left (-1, 2) and r (-3, 4), the second turn is 2, so
                // r has crossed over and left becomes a corner.
                if (Near(apex, right) || Turn(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    // Scanning resumes at the portal after the new apex, as the loop adds one.
                    // Portals already passed are read again, since they were judged from the old
                    // apex.
                    i = apexIndex;
                    continue;
                }
            }

            if (Turn(apex, left, l) <= 0f)
            {
                if (Near(apex, left) || Turn(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, endPoint);
        // AddCorner drops an end that coincides with the start; adding it here guarantees at least
        // two corners.
        if (corners.Count == 1)
        {
            corners.Add(endPoint);
        }
    }

    private static float Length(List<Vector3> corners)
    {
        var sum = 0f;
        for (var i = 1; i < corners.Count; i++)
        {
            sum += Vector3.Distance(corners[i - 1], corners[i]);
        }

        return sum;
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Near(corners[^1], p))
        {
            corners.Add(p);
        }
    }

    /// <summary>Positive when c lies to the left of the ray a → b (seen from above, +x right, +z up the page).</summary>
    private static float Turn(Vector3 a, Vector3 b, Vector3 c) => ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    // ----- open list ------------------------------------------------------------------------

    private void Open(int t, int link, Vector3 entry, float cost, float estimate)
    {
        // Must be read before the marks below are overwritten. A triangle that is already waiting
        // keeps its slot and is not added twice.
        var queued = _seen[t] == _stamp && !_closed[t];
        _seen[t] = _stamp;
        _closed[t] = false;
        _parentLink[t] = link;
        _entry[t] = entry;
        _cost[t] = cost;
        _estimate[t] = estimate;
        if (!queued)
        {
            _heapIndex[t] = _heapCount;
            _heap[_heapCount++] = t;
        }

        SiftUp(_heapIndex[t]);
    }

    /// <summary>
    /// The heap must not be empty. Returns the triangle with the lowest estimate and moves the last
    /// entry to the root to sink.
    /// </summary>
    private int Pop()
    {
        var top = _heap[0];
        _heapCount--;
        if (_heapCount > 0)
        {
            _heap[0] = _heap[_heapCount];
            _heapIndex[_heap[0]] = 0;
            SiftDown(0);
        }

        return top;
    }

    /// <summary>
    /// Parents shift down until t fits, and t is written once at the end. Each shift also updates
    /// _heapIndex, which Open relies on to find a queued triangle.
    /// </summary>
    private void SiftUp(int i)
    {
        var t = _heap[i];
        while (i > 0)
        {
            var p = (i - 1) / 2;
            if (_estimate[_heap[p]] <= _estimate[t])
            {
                break;
            }

            _heap[i] = _heap[p];
            _heapIndex[_heap[i]] = i;
            i = p;
        }

        _heap[i] = t;
        _heapIndex[t] = i;
    }

    private void SiftDown(int i)
    {
        var t = _heap[i];
        while (true)
        {
            // Slot 3 has its children at 7 and 8; the one with the lower estimate is the candidate
            // to move up.
            var c = (2 * i) + 1;
            if (c >= _heapCount)
            {
                break;
            }

            if (c + 1 < _heapCount && _estimate[_heap[c + 1]] < _estimate[_heap[c]])
            {
                c++;
            }

            if (_estimate[_heap[c]] >= _estimate[t])
            {
                break;
            }

            _heap[i] = _heap[c];
            _heapIndex[_heap[i]] = i;
            i = c;
        }

        _heap[i] = t;
        _heapIndex[t] = i;
    }
}
