/*
 * Turns an outline and its holes into triangle indices, in one pass of stages run by Triangulate.
 * Each ring's points are appended to one shared point list, and from then on rings, polygon and
 * triangles hold only indices into it. Validation comes first, since bridging and clipping rely on
 * rings that neither touch nor nest. Bridging then splices the holes into one polygon, clipping
 * cuts that into triangles, and the flips rearrange those triangles in place. There is no static
 * mutable state: the lists are handed from stage to stage, and bad input ends in an
 * ArgumentException.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Triangulates a polygon with holes on the plane: holes are bridged into the outline, ears are clipped (the best
/// shaped ear first), and interior edges are then flipped until the result is constrained Delaunay, which keeps
/// triangles fat enough for path costs to be meaningful. Works in doubles; inputs are small.
/// </summary>
internal static class Triangulator
{
    /// <summary>
    /// An absolute tolerance, compared both with cross products (twice an area) and with coordinate
    /// differences. It does not scale with the input: a right triangle with legs 1e-4 and 1e-5 has
    /// a cross product of 1e-9 and so counts as flat.
    /// </summary>
    private const double Epsilon = 1e-9;

    /// <summary>Triangles (counter-clockwise, seen with x right and y up) as indices into <paramref name="vertices"/>.</summary>
    public static void Triangulate(Vector2[] outline, IReadOnlyList<Vector2[]> holes, List<Vector2> vertices, List<int> triangles)
    {
        // Ring 0 is the outline and ring h + 1 is hole h; Validate, RingName and BridgeHoles
        // depend on that order.
        var rings = new List<List<int>>();
        var points = new List<(double X, double Y)>();

        rings.Add(AddRing(outline, points, outer: true, "outline"));
        for (var h = 0; h < holes.Count; h++)
        {
            rings.Add(AddRing(holes[h], points, outer: false, $"hole {h}"));
        }

        Validate(rings, points);

        // A copy, because bridging inserts into the polygon while rings[0] must keep the plain
        // outline for the fixed edges of the flip stage.
        var polygon = new List<int>(rings[0]);
        BridgeHoles(rings, points, polygon);

        var tris = new List<int>();
        ClipEars(polygon, points, tris);
        FlipToDelaunay(rings, points, tris);

        // The caller's lists are touched only after every stage that can throw, so a rejected
        // polygon leaves them as they were. Vertices come out ring by ring, cleaned and perhaps
        // reversed, so their indices need not match positions in the input arrays.
        vertices.Clear();
        foreach (var p in points)
        {
            vertices.Add(new Vector2((float)p.X, (float)p.Y));
        }

        triangles.Clear();
        triangles.AddRange(tris);
    }

    // ----- rings ----------------------------------------------------------------------------

    private static List<int> AddRing(Vector2[] ring, List<(double X, double Y)> points, bool outer, string what)
    {
        // Only consecutive repeats are dropped, by exact equality; a zero-length edge would
        // otherwise give corners without a direction. A point that recurs later in the ring stays,
        // and Validate then rejects the ring as crossing itself.
        var clean = new List<(double X, double Y)>();
        foreach (var v in ring)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            {
                throw new ArgumentException($"The {what} has a point that is not finite.");
            }

            var p = ((double)v.X, (double)v.Y);
            if (clean.Count == 0 || !Same(clean[^1], p))
            {
                clean.Add(p);
            }
        }

        // Accepts rings given closed: A, B, C, A becomes A, B, C.
        while (clean.Count > 1 && Same(clean[0], clean[^1]))
        {
            clean.RemoveAt(clean.Count - 1);
        }

        if (clean.Count < 3)
        {
            throw new ArgumentException($"The {what} needs at least three distinct points.");
        }

        var area = SignedArea(clean);
        if (Math.Abs(area) <= Epsilon)
        {
            throw new ArgumentException($"The {what} encloses no area.");
        }

        // The outline runs counter-clockwise, holes clockwise, so the walkable side is always on the left.
        if ((area > 0) != outer)
        {
            // For example, the outline (0,0), (0,1), (1,0) has area -0.5, so it is reversed; a
            // hole with the same points is kept as it is.
            clean.Reverse();
        }

        var indices = new List<int>(clean.Count);
        foreach (var p in clean)
        {
            // The index is the point's place in the shared list, so it must be taken before the
            // point is added.
            indices.Add(points.Count);
            points.Add(p);
        }

        return indices;
    }

    /// <summary>
    /// Tests each pair of rings once, and each ring against itself (s starts at r), before asking
    /// which ring contains which. The order matters: the containment tests look at a single point
    /// per hole, which is enough only when no rings cross. Comparing every edge pair makes the cost
    /// quadratic in the number of points.
    /// </summary>
    private static void Validate(List<List<int>> rings, List<(double X, double Y)> points)
    {
        for (var r = 0; r < rings.Count; r++)
        {
            for (var s = r; s < rings.Count; s++)
            {
                if (RingsIntersect(rings[r], rings[s], points, r == s))
                {
                    throw new ArgumentException(r == s
                        ? $"The {RingName(r)} crosses itself."
                        : $"The {RingName(r)} and the {RingName(s)} touch or cross; obstacles must lie apart and inside the outline.");
                }
            }
        }

        for (var r = 1; r < rings.Count; r++)
        {
            // Rings don't cross, so one point tells on which side of the outline a hole lies.
            var p = points[rings[r][0]];
            if (!InsideRing(rings[0], points, p))
            {
                throw new ArgumentException($"The {RingName(r)} lies outside the outline.");
            }

            // Starts at 1 because lying inside the outline is required, while lying inside another
            // hole is an error.
            for (var q = 1; q < rings.Count; q++)
            {
                if (q != r && InsideRing(rings[q], points, p))
                {
                    throw new ArgumentException($"The {RingName(r)} lies inside the {RingName(q)}.");
                }
            }
        }
    }

    private static string RingName(int r) => r == 0 ? "outline" : $"hole {r - 1}";

    /// <summary>
    /// Within one ring j starts after i, so a pair of edges is tested once. In a ring of four, edge
    /// 0 skips edges 1 and 3, which share its corners, and is tested against edge 2 only; a
    /// triangle has no pair left to test.
    /// </summary>
    private static bool RingsIntersect(List<int> a, List<int> b, List<(double X, double Y)> points, bool same)
    {
        for (var i = 0; i < a.Count; i++)
        {
            var a0 = points[a[i]];
            var a1 = points[a[(i + 1) % a.Count]];
            for (var j = same ? i + 1 : 0; j < b.Count; j++)
            {
                if (same && (j == i || (j + 1) % b.Count == i || (i + 1) % a.Count == j))
                {
                    // Neighbouring edges of one ring share their corner.
                    continue;
                }

                if (SegmentsTouch(a0, a1, points[b[j]], points[b[(j + 1) % b.Count]]))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// Counts the edges crossed by a ray from p towards +x; an odd count means inside, whichever
    /// way the ring runs. The strict test on one side only makes a ray through a shared corner
    /// count consistently, and it skips horizontal edges, so the division never has a zero divisor.
    /// </summary>
    private static bool InsideRing(List<int> ring, List<(double X, double Y)> points, (double X, double Y) p)
    {
        var inside = false;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            var a = points[ring[i]];
            var b = points[ring[j]];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    // ----- hole bridging --------------------------------------------------------------------

    private static void BridgeHoles(List<List<int>> rings, List<(double X, double Y)> points, List<int> polygon)
    {
        // Rightmost holes first, so every bridge runs to the right into the part of the outline already joined.
        var order = new List<(int Ring, int Start, double X)>();
        for (var r = 1; r < rings.Count; r++)
        {
            // Finds the hole's vertex with the greatest X, the lower Y winning a tie. From there a
            // ray towards +x does not run back through the hole itself.
            var best = 0;
            for (var i = 1; i < rings[r].Count; i++)
            {
                var p = points[rings[r][i]];
                var q = points[rings[r][best]];
                if (p.X > q.X || (p.X == q.X && p.Y < q.Y))
                {
                    best = i;
                }
            }

            order.Add((r, best, points[rings[r][best]].X));
        }

        order.Sort(static (a, b) => b.X.CompareTo(a.X));
        foreach (var (ring, start, _) in order)
        {
            var hole = rings[ring];
            var m = hole[start];
            // The polygon already contains the holes joined before, so a bridge may end on an
            // earlier hole as well as on the outline.
            var at = FindBridge(polygon, points, m);
            var splice = new List<int>(hole.Count + 2);
            // Runs to hole.Count inclusive so that the start vertex closes the loop, and the
            // bridge's far end is then repeated for the way back. With polygon 0, 1, 2, 3, a
            // bridge at position 1 and hole 4, 5, 6, the result is 0, 1, 4, 5, 6, 4, 1, 2, 3.
            for (var i = 0; i <= hole.Count; i++)
            {
                splice.Add(hole[(start + i) % hole.Count]);
            }

            splice.Add(polygon[at]);
            polygon.InsertRange(at + 1, splice);
        }
    }

    /// <summary>The position in <paramref name="polygon"/> of a vertex that hole vertex <paramref name="m"/> can see.</summary>
    private static int FindBridge(List<int> polygon, List<(double X, double Y)> points, int m)
    {
        var mp = points[m];
        var n = polygon.Count;
        var bestX = double.PositiveInfinity;
        var candidate = -1;

        // Cast a ray towards +x; the first upward edge it meets is where it leaves the walkable side.
        for (var i = 0; i < n; i++)
        {
            var a = points[polygon[i]];
            var b = points[polygon[(i + 1) % n]];
            if (!(a.Y <= mp.Y && mp.Y <= b.Y && a.Y < b.Y))
            {
                continue;
            }

            var x = a.X + ((mp.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y));
            if (x >= mp.X && x < bestX)
            {
                bestX = x;
                // The end further right is the candidate. With m at (2,2) and an edge from (5,0)
                // to (4,4), the ray hits at x = 4.5 and (5,0) is taken. When the ray passes
                // exactly through an end, that end replaces it, and the search for blockers below
                // is not needed.
                candidate = a.X > b.X ? i : (i + 1) % n;
                if (a.Y == mp.Y && x == a.X)
                {
                    candidate = i;
                }
                else if (b.Y == mp.Y && x == b.X)
                {
                    candidate = (i + 1) % n;
                }
            }
        }

        if (candidate < 0)
        {
            throw new ArgumentException("A hole could not be joined to the outline.");
        }

        // A vertex inside the triangle (m, hit, candidate) would block the view; take the one nearest the ray.
        var cp = points[polygon[candidate]];
        var hit = (X: bestX, Y: mp.Y);
        var best = candidate;
        var bestTan = double.PositiveInfinity;
        var bestDist = double.PositiveInfinity;
        if (!Same(cp, hit))
        {
            for (var i = 0; i < n; i++)
            {
                var p = points[polygon[i]];
                if (i == candidate || p.X < mp.X || Same(p, mp))
                {
                    continue;
                }

                // InTriangleOrEdge expects counter-clockwise corners, and the candidate may lie
                // above or below the ray, so both orders are tried.
                if (!InTriangleOrEdge(mp, hit, cp, p) && !InTriangleOrEdge(mp, cp, hit, p))
                {
                    continue;
                }

                // The slope against the ray ranks the blockers: from m at (0,0), (4,1) with 0.25
                // beats (2,1) with 0.5, and equal slopes go to the nearer one. The floor on the
                // divisor covers a vertex straight above or below m.
                var tan = Math.Abs(p.Y - mp.Y) / Math.Max(p.X - mp.X, Epsilon);
                var dist = p.X - mp.X;
                if ((tan < bestTan || (tan == bestTan && dist < bestDist)) && LocallyInside(polygon, points, i, mp))
                {
                    best = i;
                    bestTan = tan;
                    bestDist = dist;
                }
            }
        }

        // Bridge vertices appear twice; pick the copy whose corner opens towards m.
        var bp = points[polygon[best]];
        // Splicing at the wrong copy would make the polygon cross itself at the bridge. If no copy
        // opens towards m, the position found above is used.
        for (var i = 0; i < n; i++)
        {
            if (Same(points[polygon[i]], bp) && LocallyInside(polygon, points, i, mp))
            {
                return i;
            }
        }

        return best;
    }

    /// <summary>Whether the direction from polygon vertex <paramref name="i"/> to <paramref name="target"/> enters the polygon's inside there.</summary>
    private static bool LocallyInside(List<int> polygon, List<(double X, double Y)> points, int i, (double X, double Y) target)
    {
        // At a convex or straight corner the target must lie left of both edges; at a reflex
        // corner, left of either is enough. A target exactly in line with an edge counts as
        // inside.
        var n = polygon.Count;
        var prev = points[polygon[(i - 1 + n) % n]];
        var v = points[polygon[i]];
        var next = points[polygon[(i + 1) % n]];
        return Cross(prev, v, next) >= 0
            ? Cross(v, next, target) >= 0 && Cross(prev, v, target) >= 0
            : Cross(v, next, target) >= 0 || Cross(prev, v, target) >= 0;
    }

    // ----- ear clipping ---------------------------------------------------------------------

    private static void ClipEars(List<int> polygon, List<(double X, double Y)> points, List<int> tris)
    {
        // Nodes are positions in the polygon, not point indices, because a bridged point occurs
        // more than once and each occurrence has its own neighbours. The two arrays form a
        // circular linked list, so clipping a node moves nothing.
        var n = polygon.Count;
        var prev = new int[n];
        var next = new int[n];
        for (var i = 0; i < n; i++)
        {
            prev[i] = (i - 1 + n) % n;
            next[i] = (i + 1) % n;
        }

        // Ears stay ears when another vertex is clipped (that only removes possible blockers), so only the
        // clipped vertex's neighbours need a fresh look; all are looked at again when no known ear is left.
        var quality = new double[n];
        var remaining = n;
        var head = 0;
        for (var i = 0; i < n; i++)
        {
            quality[i] = EarQuality(i, prev, next, polygon, points, remaining);
        }

        while (remaining > 3)
        {
            var bestNode = BestEar(head, remaining, next, quality);
            if (bestNode < 0)
            {
                // The cached qualities show no ear, so every live node is measured again before
                // falling back.
                var node = head;
                for (var k = 0; k < remaining; k++, node = next[node])
                {
                    quality[node] = EarQuality(node, prev, next, polygon, points, remaining);
                }

                bestNode = BestEar(head, remaining, next, quality);
            }

            if (bestNode < 0)
            {
                // Only degenerate input gets here: drop a flat corner, or clip the least bad convex one.
                bestNode = FallbackNode(head, remaining, prev, next, polygon, points, out var flat);
                if (!flat)
                {
                    Emit(polygon[prev[bestNode]], polygon[bestNode], polygon[next[bestNode]], points, tris);
                }
            }
            else
            {
                Emit(polygon[prev[bestNode]], polygon[bestNode], polygon[next[bestNode]], points, tris);
            }

            var before = prev[bestNode];
            var after = next[bestNode];
            Unlink(bestNode, prev, next, ref head);
            remaining--;
            // The clipped node's own quality goes stale, which does no harm: BestEar follows next
            // and no longer reaches it. The count must already be lowered here, as IsEar uses it
            // to know how many other nodes to visit.
            quality[before] = EarQuality(before, prev, next, polygon, points, remaining);
            quality[after] = EarQuality(after, prev, next, polygon, points, remaining);
        }

        // Three nodes are left, and they form the last triangle.
        Emit(polygon[prev[head]], polygon[head], polygon[next[head]], points, tris);
    }

    /// <summary>
    /// Walks the live nodes only. The strict comparison leaves -1 when every quality is negative
    /// infinity, which is how the caller learns that no ear is known.
    /// </summary>
    private static int BestEar(int head, int remaining, int[] next, double[] quality)
    {
        var best = -1;
        var bestQuality = double.NegativeInfinity;
        var node = head;
        for (var k = 0; k < remaining; k++, node = next[node])
        {
            if (quality[node] > bestQuality)
            {
                bestQuality = quality[node];
                best = node;
            }
        }

        return best;
    }

    /// <summary>The ear's shape quality, or negative infinity when the corner is no ear.</summary>
    private static double EarQuality(int node, int[] prev, int[] next, List<int> polygon, List<(double X, double Y)> points, int remaining) =>
        IsEar(node, prev, next, polygon, points, remaining)
            ? Quality(points[polygon[prev[node]]], points[polygon[node]], points[polygon[next[node]]])
            : double.NegativeInfinity;

    /// <summary>
    /// An ear is a strictly convex corner whose triangle holds no other live vertex, not even on
    /// its edges; a vertex on the cutting edge would end up in the middle of a triangle's side.
    /// </summary>
    private static bool IsEar(int node, int[] prev, int[] next, List<int> polygon, List<(double X, double Y)> points, int remaining)
    {
        var a = points[polygon[prev[node]]];
        var b = points[polygon[node]];
        var c = points[polygon[next[node]]];
        if (Cross(a, b, c) <= Epsilon)
        {
            return false;
        }

        // Starts past the ear's three nodes, so remaining - 3 others are left: two when five nodes
        // remain.
        var other = next[next[node]];
        for (var k = 0; k < remaining - 3; k++, other = next[other])
        {
            var p = points[polygon[other]];
            // Bridge copies sit exactly on the ear's corners and would otherwise block it.
            if (Same(p, a) || Same(p, b) || Same(p, c))
            {
                continue;
            }

            if (InTriangleOrEdge(a, b, c, p))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Returns the first flat corner met from head, which the caller unlinks without a triangle.
    /// Without one, it returns the corner with the largest cross product. Either way a node is
    /// returned, so each round of clipping removes one and the loop ends.
    /// </summary>
    private static int FallbackNode(int head, int remaining, int[] prev, int[] next, List<int> polygon, List<(double X, double Y)> points, out bool flat)
    {
        var node = head;
        var best = head;
        var bestCross = double.NegativeInfinity;
        for (var k = 0; k < remaining; k++, node = next[node])
        {
            var cross = Cross(points[polygon[prev[node]]], points[polygon[node]], points[polygon[next[node]]]);
            if (Math.Abs(cross) <= Epsilon)
            {
                flat = true;
                return node;
            }

            if (cross > bestCross)
            {
                bestCross = cross;
                best = node;
            }
        }

        flat = false;
        return best;
    }

    /// <summary>
    /// Head has to stay on a live node, since every walk round the list starts there.
    /// </summary>
    private static void Unlink(int node, int[] prev, int[] next, ref int head)
    {
        next[prev[node]] = next[node];
        prev[next[node]] = prev[node];
        if (head == node)
        {
            head = next[node];
        }
    }

    /// <summary>
    /// Triangles that are flat or clockwise are dropped here, so the flip stage receives only
    /// counter-clockwise ones, as InCircle requires.
    /// </summary>
    private static void Emit(int a, int b, int c, List<(double X, double Y)> points, List<int> tris)
    {
        if (Cross(points[a], points[b], points[c]) > Epsilon)
        {
            tris.Add(a);
            tris.Add(b);
            tris.Add(c);
        }
    }

    /// <summary>1 for an equilateral triangle, towards 0 for slivers.</summary>
    private static double Quality((double X, double Y) a, (double X, double Y) b, (double X, double Y) c)
    {
        var twiceArea = Cross(a, b, c);
        var sum = Dist2(a, b) + Dist2(b, c) + Dist2(c, a);
        // With sides of 1, twice the area is √3/2 and the squared sides sum to 3, giving 1; a
        // right triangle with legs of 1 gives about 0.87. The zero check covers three coinciding
        // points.
        return sum <= 0 ? 0 : 2 * Math.Sqrt(3) * twiceArea / sum;
    }

    // ----- Delaunay flips -------------------------------------------------------------------

    private static void FlipToDelaunay(List<List<int>> rings, List<(double X, double Y)> points, List<int> tris)
    {
        // Only ring edges are fixed. Bridge edges are left out on purpose of the stage: they are
        // cuts through walkable ground and may be flipped like other interior edges.
        var fixedEdges = new HashSet<long>();
        foreach (var ring in rings)
        {
            for (var i = 0; i < ring.Count; i++)
            {
                fixedEdges.Add(EdgeKey(ring[i], ring[(i + 1) % ring.Count]));
            }
        }

        // Maps each directed edge to the triangle that runs along it. Neighbours run along a
        // shared edge in opposite directions, so the triangle across (a, b) is found under (b, a).
        var owner = new Dictionary<long, int>();
        for (var t = 0; t < tris.Count / 3; t++)
        {
            for (var e = 0; e < 3; e++)
            {
                owner[DirectedKey(tris[(3 * t) + e], tris[(3 * t) + ((e + 1) % 3)])] = t;
            }
        }

        // Lawson's flips: each one makes the triangulation strictly more Delaunay, so passes end; the cap guards rounding.
        var limit = tris.Count + 16;
        for (var pass = 0; pass < limit; pass++)
        {
            var flipped = false;
            for (var t = 0; t < tris.Count / 3; t++)
            {
                for (var e = 0; e < 3; e++)
                {
                    // Read afresh for each edge, because a flip may just have rewritten triangle
                    // t.
                    var a = tris[(3 * t) + e];
                    var b = tris[(3 * t) + ((e + 1) % 3)];
                    var c = tris[(3 * t) + ((e + 2) % 3)];
                    if (fixedEdges.Contains(EdgeKey(a, b)) || !owner.TryGetValue(DirectedKey(b, a), out var u))
                    {
                        continue;
                    }

                    var d = OppositeVertex(tris, u, b, a);
                    var pa = points[a];
                    var pb = points[b];
                    var pc = points[c];
                    var pd = points[d];
                    // Besides the circle test, both new triangles must have positive area, or the
                    // flip would fold the pair over. With a (0,0), b (4,0), c (2,1), d (2,-1), d
                    // is inside the circle and both cross products are 4, so the long edge a-b
                    // gives way to c-d.
                    if (!InCircle(pa, pb, pc, pd) || Cross(pc, pa, pd) <= Epsilon || Cross(pd, pb, pc) <= Epsilon)
                    {
                        continue;
                    }

                    // (a, b, c) and (b, a, d) become (c, a, d) and (d, b, c).
                    SetTriangle(tris, t, c, a, d);
                    SetTriangle(tris, u, d, b, c);
                    // Edges (c, a) and (d, b) stay with their triangles. Edge (a, d) moves from u
                    // to t, (b, c) moves from t to u, and the new diagonal is entered in both
                    // directions. A missed entry would leave owner out of step with tris.
                    owner.Remove(DirectedKey(a, b));
                    owner.Remove(DirectedKey(b, a));
                    owner[DirectedKey(a, d)] = t;
                    owner[DirectedKey(d, c)] = t;
                    owner[DirectedKey(b, c)] = u;
                    owner[DirectedKey(c, d)] = u;
                    flipped = true;
                }
            }

            if (!flipped)
            {
                return;
            }
        }
    }

    /// <summary>
    /// Finds the corner of t that is not on the directed edge from-to. It throws if t has no such
    /// edge, which means the owner map no longer matches the triangles.
    /// </summary>
    private static int OppositeVertex(List<int> tris, int t, int from, int to)
    {
        for (var e = 0; e < 3; e++)
        {
            if (tris[(3 * t) + e] == from && tris[(3 * t) + ((e + 1) % 3)] == to)
            {
                return tris[(3 * t) + ((e + 2) % 3)];
            }
        }

        throw new InvalidOperationException("Broken triangle adjacency.");
    }

    private static void SetTriangle(List<int> tris, int t, int a, int b, int c)
    {
        tris[3 * t] = a;
        tris[(3 * t) + 1] = b;
        tris[(3 * t) + 2] = c;
    }

    /// <summary>
    /// Puts the smaller index first, so both directions of an edge share one key.
    /// </summary>
    private static long EdgeKey(int a, int b) => a < b ? DirectedKey(a, b) : DirectedKey(b, a);

    /// <summary>
    /// The first index fills the upper 32 bits and the second the lower, so (1, 2) and (2, 1) get
    /// different keys. The cast to uint keeps the second from extending its sign into the upper
    /// half.
    /// </summary>
    private static long DirectedKey(int a, int b) => ((long)a << 32) | (uint)b;

    // ----- primitives -----------------------------------------------------------------------

    private static bool Same((double X, double Y) a, (double X, double Y) b) => a.X == b.X && a.Y == b.Y;

    private static double Dist2((double X, double Y) a, (double X, double Y) b) => ((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y));

    /// <summary>Twice the signed area of (a, b, c): positive when they turn counter-clockwise.</summary>
    private static double Cross((double X, double Y) a, (double X, double Y) b, (double X, double Y) c) =>
        ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    /// <summary>
    /// Sums cross products of successive points: positive for counter-clockwise rings, so the unit
    /// square in that order gives 1 and reversed gives -1.
    /// </summary>
    private static double SignedArea(List<(double X, double Y)> ring)
    {
        var sum = 0.0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            sum += (ring[j].X * ring[i].Y) - (ring[i].X * ring[j].Y);
        }

        return sum / 2;
    }

    /// <summary>
    /// Needs a, b, c counter-clockwise. Points outside an edge by no more than the tolerance still
    /// count as in.
    /// </summary>
    private static bool InTriangleOrEdge((double X, double Y) a, (double X, double Y) b, (double X, double Y) c, (double X, double Y) p) =>
        Cross(a, b, p) >= -Epsilon && Cross(b, c, p) >= -Epsilon && Cross(c, a, p) >= -Epsilon;

    /// <summary>Whether d lies strictly inside the circle through the counter-clockwise triangle (a, b, c).</summary>
    private static bool InCircle((double X, double Y) a, (double X, double Y) b, (double X, double Y) c, (double X, double Y) d)
    {
        double ax = a.X - d.X, ay = a.Y - d.Y;
        double bx = b.X - d.X, by = b.Y - d.Y;
        double cx = c.X - d.X, cy = c.Y - d.Y;
        var det = (((ax * ax) + (ay * ay)) * ((bx * cy) - (cx * by)))
            - (((bx * bx) + (by * by)) * ((ax * cy) - (cx * ay)))
            + (((cx * cx) + (cy * cy)) * ((ax * by) - (bx * ay)));
        // The determinant grows with the fourth power of length, and so does this scale, which
        // makes the test independent of the polygon's size. Four points on one circle, such as a
        // square's corners, count as not inside, so rounding does not flip their diagonal back and
        // forth.
        var scale = (Dist2(a, d) + Dist2(b, d) + Dist2(c, d)) * (Dist2(a, d) + Dist2(b, d) + Dist2(c, d));
        return det > 1e-12 * scale;
    }

    /// <summary>
    /// Looks for a true crossing first, then for an end of one segment lying on the other. Mere
    /// contact counts: (0,0)-(2,0) and (1,0)-(1,1) touch, because d3 is 0 and (1,0) lies on the
    /// first.
    /// </summary>
    private static bool SegmentsTouch((double X, double Y) a, (double X, double Y) b, (double X, double Y) c, (double X, double Y) d)
    {
        var d1 = Cross(c, d, a);
        var d2 = Cross(c, d, b);
        var d3 = Cross(a, b, c);
        var d4 = Cross(a, b, d);
        if (((d1 > Epsilon && d2 < -Epsilon) || (d1 < -Epsilon && d2 > Epsilon))
            && ((d3 > Epsilon && d4 < -Epsilon) || (d3 < -Epsilon && d4 > Epsilon)))
        {
            return true;
        }

        return (Math.Abs(d1) <= Epsilon && OnSegment(c, d, a))
            || (Math.Abs(d2) <= Epsilon && OnSegment(c, d, b))
            || (Math.Abs(d3) <= Epsilon && OnSegment(a, b, c))
            || (Math.Abs(d4) <= Epsilon && OnSegment(a, b, d));
    }

    /// <summary>
    /// Checks only the bounding box, so the caller must already know that p is in line with a and
    /// b.
    /// </summary>
    private static bool OnSegment((double X, double Y) a, (double X, double Y) b, (double X, double Y) p) =>
        p.X >= Math.Min(a.X, b.X) - Epsilon && p.X <= Math.Max(a.X, b.X) + Epsilon
        && p.Y >= Math.Min(a.Y, b.Y) - Epsilon && p.Y <= Math.Max(a.Y, b.Y) + Epsilon;
}
