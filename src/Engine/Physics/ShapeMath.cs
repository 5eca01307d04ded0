/*
 * Answers exact overlap, distance and ray questions about world shapes, keeping no state between
 * calls. A shape is handled either as an oriented box, whose axes must be perpendicular unit
 * vectors, or as a round shape: a segment thickened by a radius, which is a sphere when both ends
 * coincide. Overlap tests reduce round shapes to their segments and compare squared distances with
 * the squared sum of radii, so touching counts; two boxes get a separating axis test instead. Ray
 * tests clip against box slabs, or take the nearest crossing of two end spheres and a cylinder.
 * PhysicsWorld calls in here after its cheaper layer and bounds checks.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Distance, overlap and ray tests between world shapes.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, where it stands for a length of about 1e-6; below it a
    /// segment is treated as a point, which keeps the divisions away from zero.
    /// </summary>
    private const float Epsilon = 1e-12f;

    /// <summary>
    /// The radius must not be negative, because squaring would hide the sign; PhysicsWorld's sphere
    /// queries turn away negative and NaN radii before they get here.
    /// </summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.IsBox)
        {
            return Vector3.DistanceSquared(ClosestPointOnBox(s, center), center) <= radius * radius;
        }

        // Adding the radii leaves a point against a bare segment: radii 1 and 0.5 at distance 1.5
        // compare 2.25 with 2.25 and count as touching.
        var reach = radius + s.Radius;
        return SqrDistancePointSegment(center, s.A, s.B) <= reach * reach;
    }

    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.IsBox && b.IsBox)
        {
            return BoxesOverlap(a, b);
        }

        if (a.IsBox || b.IsBox)
        {
            // The test is symmetric, so the two are only sorted into roles; refs avoid copying the
            // structs.
            ref readonly var box = ref a.IsBox ? ref a : ref b;
            ref readonly var round = ref a.IsBox ? ref b : ref a;
            return SqrDistanceSegmentBox(round.A, round.B, box) <= round.Radius * round.Radius;
        }

        var reach = a.Radius + b.Radius;
        return SqrDistanceSegmentSegment(a.A, a.B, b.A, b.B) <= reach * reach;
    }

    /// <summary>
    /// Projects the point on each box axis, clamps to the half extents and rebuilds the position. A
    /// point inside comes back as itself, up to rounding, so its distance is about 0. Half extents
    /// must not be negative, since Math.Clamp throws when min exceeds max.
    /// </summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var d = p - box.A;
        var x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.HalfExtents.X, box.HalfExtents.X);
        var y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.HalfExtents.Y, box.HalfExtents.Y);
        var z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.HalfExtents.Z, box.HalfExtents.Z);
        return box.A + (box.AxisX * x) + (box.AxisY * y) + (box.AxisZ * z);
    }

    public static float SqrDistancePointSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Epsilon)
        {
            return Vector3.DistanceSquared(p, a);
        }

        // The fraction along the segment of the perpendicular foot; clamping moves a foot beyond
        // an end to that end.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return Vector3.DistanceSquared(p, a + (ab * t));
    }

    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared <= Epsilon)
        {
            return a;
        }

        return a + (ab * Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f));
    }

    /// <summary>
    /// Finds the closest pair p1 + s·d1 and p2 + t·d2 with s and t held in 0..1, treating segments
    /// that are really points separately because a or e would be a zero divisor.
    /// </summary>
    public static float SqrDistanceSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denominator = (a * e) - (b * b);
                // Parallel segments make the denominator vanish; any s then serves as a start, as
                // t is derived from it and s is corrected if t leaves its range.
                s = denominator > Epsilon ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
                // The best t for this s. If it has to be clamped, s is no longer the best partner
                // and is solved again. Example: x from 0 to 1 against x from 3 to 5, one unit
                // higher, gives s = 0 and t = -1.5, so t becomes 0 and s becomes 1, for a squared
                // distance of 5.
                t = ((b * s) + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + (d1 * s), p2 + (d2 * t));
    }

    /// <summary>The squared distance from a segment to a box (0 when they meet).</summary>
    public static float SqrDistanceSegmentBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        if ((b - a).LengthSquared() <= Epsilon)
        {
            return Vector3.DistanceSquared(ClosestPointOnBox(box, a), a);
        }

        // Settles crossings with an exact 0 and spares them the search below.
        if (SegmentTouchesBox(a, b, box))
        {
            return 0f;
        }

        // The distance to a convex set is convex along a line, so a golden-section search finds its minimum.
        const float ratio = 0.618034f;
        // The minimum stays between lo and hi, with x1 < x2 inside. Since ratio² = 1 - ratio, one
        // inner point can be reused at each step, which costs only one new distance. Forty steps
        // shrink the range to about 4e-9 of the segment, finer than float spacing near 1.
        float lo = 0f, hi = 1f;
        var x1 = hi - (ratio * (hi - lo));
        var x2 = lo + (ratio * (hi - lo));
        var f1 = SqrDistanceToBox(Vector3.Lerp(a, b, x1), box);
        var f2 = SqrDistanceToBox(Vector3.Lerp(a, b, x2), box);
        for (var i = 0; i < 40; i++)
        {
            if (f1 < f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - (ratio * (hi - lo));
                f1 = SqrDistanceToBox(Vector3.Lerp(a, b, x1), box);
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + (ratio * (hi - lo));
                f2 = SqrDistanceToBox(Vector3.Lerp(a, b, x2), box);
            }
        }

        // The search samples only inner points and merely approaches an end, so both ends are
        // measured too.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(SqrDistanceToBox(a, box), SqrDistanceToBox(b, box)));
    }

    private static float SqrDistanceToBox(Vector3 p, in WorldShape box) => Vector3.DistanceSquared(ClosestPointOnBox(box, p), p);

    private static bool SegmentTouchesBox(Vector3 a, Vector3 b, in WorldShape box)
    {
        var d = b - a;
        // The segment is the part of the line from t = 0 to t = 1, so the box interval must meet
        // that range; an entry at 1.2 lies past b.
        return ClipToBox(a, d, box, out var enter, out var exit, out _, out _) && exit >= 0f && enter <= 1f;
    }

    /// <summary>Slab test of the line a + t·d against the box: the entry and exit parameters and the entry face.</summary>
    private static bool ClipToBox(Vector3 origin, Vector3 direction, in WorldShape box, out float enter, out float exit, out int enterAxis, out float enterSign)
    {
        // Starts with the whole line and narrows it slab by slab. Parameters count in lengths of
        // direction: fractions for a segment, world distance for a unit ray. enterAxis stays -1 if
        // no slab limits the line.
        enter = float.NegativeInfinity;
        exit = float.PositiveInfinity;
        enterAxis = -1;
        enterSign = 0f;
        var rel = origin - box.A;
        for (var i = 0; i < 3; i++)
        {
            var axis = i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;
            var half = i == 0 ? box.HalfExtents.X : i == 1 ? box.HalfExtents.Y : box.HalfExtents.Z;
            var o = Vector3.Dot(rel, axis);
            var v = Vector3.Dot(direction, axis);
            // Running parallel to these two faces, the line either misses the box or is not
            // limited by this axis.
            if (MathF.Abs(v) < Epsilon)
            {
                if (o < -half || o > half)
                {
                    return false;
                }

                continue;
            }

            var t1 = (-half - o) / v;
            var t2 = (half - o) / v;
            // Moving along +axis enters through the negative face, whose outward normal has sign
            // -1; the swap marks the opposite case. With half = 1, o = -3 and v = 1, entry is at 2
            // and exit at 4.
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            // On a tie, as at an edge, the earlier axis keeps the normal.
            if (t1 > enter)
            {
                enter = t1;
                enterAxis = i;
                enterSign = sign;
            }

            exit = MathF.Min(exit, t2);
            if (enter > exit)
            {
                return false;
            }
        }

        return true;
    }

    private static bool BoxesOverlap(in WorldShape a, in WorldShape b)
    {
        // Separating axis test over the 15 axes of two oriented boxes.
        Span<Vector3> axesA = [a.AxisX, a.AxisY, a.AxisZ];
        Span<Vector3> axesB = [b.AxisX, b.AxisY, b.AxisZ];
        Span<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        Span<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        // For nearly parallel edges the cross product is close to zero and both sides of the test
        // shrink to rounding noise; widening the radii keeps that noise from passing as a gap.
        const float parallelSlack = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // Rows are a's axes, columns b's, so r expresses b's axes in a's frame.
                r[(i * 3) + j] = Vector3.Dot(axesA[i], axesB[j]);
                absR[(i * 3) + j] = MathF.Abs(r[(i * 3) + j]) + parallelSlack;
            }
        }

        var d = b.A - a.A;
        Span<float> t = [Vector3.Dot(d, axesA[0]), Vector3.Dot(d, axesA[1]), Vector3.Dot(d, axesA[2])];
        for (var i = 0; i < 3; i++)
        {
            // How far b reaches along a's axis i; a centre distance greater than both reaches
            // proves a gap.
            var rb = (eb[0] * absR[(i * 3) + 0]) + (eb[1] * absR[(i * 3) + 1]) + (eb[2] * absR[(i * 3) + 2]);
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        // The same test along b's face axes, reading r by column.
        for (var j = 0; j < 3; j++)
        {
            var ra = (ea[0] * absR[j]) + (ea[1] * absR[3 + j]) + (ea[2] * absR[6 + j]);
            var proj = (t[0] * r[j]) + (t[1] * r[3 + j]) + (t[2] * r[6 + j]);
            if (MathF.Abs(proj) > ra + eb[j])
            {
                return false;
            }
        }

        // The nine cross products of an axis of a with one of b catch edge-to-edge gaps. They need
        // no normalising, as both sides scale alike, and each box's own crossed axis drops out
        // because it is perpendicular to the product.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = (ea[i1] * absR[(i2 * 3) + j]) + (ea[i2] * absR[(i1 * 3) + j]);
                var rb = (eb[j1] * absR[(i * 3) + j2]) + (eb[j2] * absR[(i * 3) + j1]);
                var proj = (t[i2] * r[(i1 * 3) + j]) - (t[i1] * r[(i2 * 3) + j]);
                if (MathF.Abs(proj) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The first crossing of the ray's surface within <paramref name="maxDistance"/>; a ray starting inside the shape does not hit it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (direction == Vector3.Zero || !(maxDistance >= 0f))
        {
            return false;
        }

        if (s.IsBox)
        {
            // A negative entry means the box is behind the origin or around it; starting exactly
            // on a face and heading in is a hit at distance 0.
            if (!ClipToBox(origin, direction, s, out var enter, out var exit, out var axis, out var sign) || axis < 0 || enter < 0f || exit < enter)
            {
                return false;
            }

            if (enter > maxDistance)
            {
                return false;
            }

            distance = enter;
            normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
            return true;
        }

        var radiusSquared = s.Radius * s.Radius;
        // Must come before the surface tests: from inside the cylinder part, a ray could otherwise
        // hit an end sphere's surface within the shape.
        if (SqrDistancePointSegment(origin, s.A, s.B) < radiusSquared)
        {
            return false;
        }

        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        TrySphere(s.A, s.Radius, origin, direction, ref best, ref bestNormal);
        if (s.B != s.A)
        {
            TrySphere(s.B, s.Radius, origin, direction, ref best, ref bestNormal);
            TryCylinder(s.A, s.B, s.Radius, origin, direction, ref best, ref bestNormal);
        }

        // A hit at exactly maxDistance is kept; PhysicsWorld.Raycast passes its best distance so
        // far and settles such ties by rank.
        if (float.IsPositiveInfinity(best) || best > maxDistance)
        {
            return false;
        }

        distance = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + c = 0, which holds only for a unit direction, as Ray supplies. Heading for
    /// a centre 5 away with radius 1: b = -5, c = 24, discriminant 1, t = 4. Only the nearer root
    /// is used, and best changes only for a closer hit.
    /// </summary>
    private static void TrySphere(Vector3 center, float radius, Vector3 origin, Vector3 direction, ref float best, ref Vector3 bestNormal)
    {
        var m = origin - center;
        var b = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - (radius * radius);
        var discriminant = (b * b) - c;
        if (discriminant < 0f)
        {
            return;
        }

        var t = -b - MathF.Sqrt(discriminant);
        if (t >= 0f && t < best)
        {
            best = t;
            var n = origin + (direction * t) - center;
            // With a zero radius the hit is the centre itself and has no outward direction, so the
            // normal faces back along the ray.
            bestNormal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction;
        }
    }

    private static void TryCylinder(Vector3 a, Vector3 b, float radius, Vector3 origin, Vector3 direction, ref float best, ref Vector3 bestNormal)
    {
        var axis = b - a;
        var length = axis.Length();
        if (length <= 0f)
        {
            return;
        }

        var u = axis / length;
        var m = origin - a;
        // Dropping the parts along the axis turns the cylinder into a circle test; the shortened
        // direction is no longer unit, hence the factor qa.
        var mPerp = m - (u * Vector3.Dot(m, u));
        var dPerp = direction - (u * Vector3.Dot(direction, u));
        var qa = Vector3.Dot(dPerp, dPerp);
        // A ray along the axis never crosses the side wall, only the end spheres.
        if (qa < Epsilon)
        {
            return;
        }

        var qb = Vector3.Dot(mPerp, dPerp);
        var qc = Vector3.Dot(mPerp, mPerp) - (radius * radius);
        var discriminant = (qb * qb) - (qa * qc);
        if (discriminant < 0f)
        {
            return;
        }

        var t = (-qb - MathF.Sqrt(discriminant)) / qa;
        if (t < 0f || t >= best)
        {
            return;
        }

        var p = origin + (direction * t);
        var along = Vector3.Dot(p - a, u);
        // The quadratic describes an endless cylinder; crossings beyond either end are left to the
        // end spheres.
        if (along < 0f || along > length)
        {
            return;
        }

        best = t;
        var n = p - (a + (u * along));
        bestNormal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction;
    }
}
