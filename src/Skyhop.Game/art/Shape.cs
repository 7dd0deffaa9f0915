/*
 * Describes shapes as functions from a point to a signed distance, each with a bounding box. The
 * static methods make basic shapes, and the instance methods combine or move them by wrapping the
 * functions they were given in a new one, leaving the shapes they started from unchanged. Nothing
 * is computed until Distance is called, which then runs through the whole chain, so deeply nested
 * shapes cost more per point. Each operation also has to work out a box for its result, as the box
 * is not derived from the function.
 */
using System.Numerics;

namespace Skyhop.Game.Art;

/// <summary>
/// A 2D shape as a signed distance in pixels (negative inside) with the box it lives in.
/// Distances give every edge its anti-aliasing for free: coverage is how far the pixel centre is inside.
/// </summary>
internal readonly struct Shape
{
    /// <summary>
    /// Set only by the constructor; a default Shape has none, and Distance throws on it.
    /// </summary>
    private readonly Func<float, float, float> _distance;

    /// <summary>
    /// The box is taken as given and not checked against the function, which may well be negative
    /// outside it, as in Stripes.
    /// </summary>
    public Shape(float minX, float minY, float maxX, float maxY, Func<float, float, float> distance)
    {
        MinX = minX; MinY = minY; MaxX = maxX; MaxY = maxY;
        _distance = distance;
    }

    public float MinX { get; }
    public float MinY { get; }
    public float MaxX { get; }
    public float MaxY { get; }

    public float Distance(float x, float y) => _distance(x, y);

    public static Shape Circle(float cx, float cy, float r) =>
        new(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        // Nearly equal radii use the circle, whose distance is exact.
        if (MathF.Abs(rx - ry) < 0.01f) return Circle(cx, cy, rx);
        return new(cx - rx, cy - ry, cx + rx, cy + ry, (x, y) =>
        {
            // A close bound of the true distance: exact on the axes, good enough everywhere for edges.
            float px = (x - cx) / rx, py = (y - cy) / ry;
            float k0 = MathF.Sqrt(px * px + py * py);
            // At the centre k1 is zero too, and the division below would give no number.
            if (k0 < 1e-4f) return -MathF.Min(rx, ry);
            float qx = px / rx, qy = py / ry;
            float k1 = MathF.Sqrt(qx * qx + qy * qy);
            // With rx = 6, a point 12 to the right of the centre has k0 = 2 and k1 = 1/3, giving 2
            // * 1 * 3 = 6, its true distance from the edge.
            return k0 * (k0 - 1f) / k1;
        });
    }

    public static Shape RoundRect(float x, float y, float w, float h, float radius)
    {
        // Limited to half the shorter side, so an oversized radius gives a capsule or a circle
        // instead of a negative inner box.
        radius = MathF.Min(radius, MathF.Min(w, h) / 2f);
        // hx and hy are the half sizes of an inner box; adding the radius around it gives the
        // round corners.
        float cx = x + w / 2f, cy = y + h / 2f, hx = w / 2f - radius, hy = h / 2f - radius;
        return new(x, y, x + w, y + h, (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
            // The root measures points outside the inner box and the second term points within it,
            // where the nearer side counts. In a 20 by 10 box with radius 0, the centre gives -5
            // and a point 3 beyond the right side gives 3.
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
        });
    }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0f);

    /// <summary>A straight stroke with round ends.</summary>
    public static Shape Line(float x0, float y0, float x1, float y1, float thickness)
    {
        float r = thickness / 2f;
        // The floor on the squared length lets a line of no length become a dot instead of
        // dividing by zero.
        float dx = x1 - x0, dy = y1 - y0, len2 = MathF.Max(dx * dx + dy * dy, 1e-6f);
        return new(MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, (px, py) =>
        {
            // How far along the line the nearest point lies. Clamping holds it at the ends, which
            // makes them round: for a line from 0 to 10, a point at 13 is measured from 10.
            float t = Math.Clamp(((px - x0) * dx + (py - y0) * dy) / len2, 0f, 1f);
            float ex = px - (x0 + dx * t), ey = py - (y0 + dy * t);
            return MathF.Sqrt(ex * ex + ey * ey) - r;
        });
    }

    /// <summary>A band of the given thickness centred on a circle of radius r.</summary>
    public static Shape Ring(float cx, float cy, float r, float thickness)
    {
        float half = thickness / 2f;
        return new(cx - r - half, cy - r - half, cx + r + half, cy + r + half,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half);
    }

    /// <summary>A part of a ring from one angle to another (radians, 0 to the right, growing clockwise on screen).</summary>
    public static Shape Arc(float cx, float cy, float r, float thickness, float from, float to)
    {
        float half = thickness / 2f;
        // An angle belongs to the arc when it is at most span away from mid.
        float mid = (from + to) / 2f, span = MathF.Abs(to - from) / 2f;
        float ax = MathF.Cos(from) * r + cx, ay = MathF.Sin(from) * r + cy;
        float bx = MathF.Cos(to) * r + cx, by = MathF.Sin(to) * r + cy;
        return new(cx - r - half, cy - r - half, cx + r + half, cy + r + half, (x, y) =>
        {
            float angle = MathF.Atan2(y - cy, x - cx);
            // Atan2 jumps from pi to -pi on the left side; wrapping the difference lets an arc run
            // across that jump.
            float delta = MathF.Abs(Wrap(angle - mid));
            if (delta <= span)
                return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - half;
            // Beyond the sweep the nearer end point counts, so each end is capped by a half
            // circle.
            float da = MathF.Sqrt((x - ax) * (x - ax) + (y - ay) * (y - ay));
            float db = MathF.Sqrt((x - bx) * (x - bx) + (y - by) * (y - by));
            return MathF.Min(da, db) - half;
        });
    }

    /// <summary>
    /// Brings an angle into -pi to pi one turn at a time, which suits angles only a few turns out.
    /// </summary>
    private static float Wrap(float angle)
    {
        while (angle > MathF.PI) angle -= 2f * MathF.PI;
        while (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle;
    }

    public static Shape Polygon(params Vector2[] points)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2 p in points)
        {
            minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y);
        }
        // A copy, because the function runs later and must not see changes made to the caller's
        // array.
        Vector2[] v = (Vector2[])points.Clone();
        return new(minX, minY, maxX, maxY, (x, y) =>
        {
            var p = new Vector2(x, y);
            float d = Vector2.DistanceSquared(p, v[0]);
            float sign = 1f;
            // j trails i by one and starts at the last point, so the outline closes itself.
            // Squared distances are compared and the root is taken once at the end.
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
            {
                Vector2 e = v[j] - v[i], w = p - v[i];
                // The nearest point on the edge, held between its ends. Neighbouring points must
                // differ, since an edge of no length would divide zero by zero.
                Vector2 b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
                d = MathF.Min(d, Vector2.Dot(b, b));
                // Tests whether the edge crosses the point's row on one given side. An odd number
                // of crossings leaves the sign negative, meaning inside, for either winding and
                // for concave outlines. Pairing >= with < counts a corner shared by two edges
                // once.
                bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) sign = -sign;
            }
            return sign * MathF.Sqrt(d);
        });
    }

    /// <summary>A regular star or polygon: points alternate between the outer and inner radius.</summary>
    public static Shape Star(float cx, float cy, int tips, float outer, float inner, float rotation = -MathF.PI / 2f)
    {
        var points = new Vector2[tips * 2];
        for (int i = 0; i < points.Length; i++)
        {
            // Half a tip per step: with 5 tips, 36 degrees. The default rotation puts the first
            // outer point straight up.
            float a = rotation + i * MathF.PI / tips;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return Polygon(points);
    }

    public static Shape Heart(float cx, float cy, float size)
    {
        // Two circles over a rounded point, each a clean distance, joined smoothly.
        float r = size * 0.27f;
        // At size 100 the circles reach 49 to each side and 39 above the centre, and the point
        // ends 46 below it.
        Shape left = Circle(cx - size * 0.22f, cy - size * 0.12f, r);
        Shape right = Circle(cx + size * 0.22f, cy - size * 0.12f, r);
        Shape point = Polygon(
            new Vector2(cx - size * 0.47f, cy - size * 0.04f),
            new Vector2(cx + size * 0.47f, cy - size * 0.04f),
            new Vector2(cx, cy + size * 0.46f));
        // The circles are joined before the point; the blend with the point grows with the size,
        // the one between the circles does not.
        return left.SmoothUnion(right, 2f).SmoothUnion(point, size * 0.05f);
    }

    /// <summary>Everything above a gently sloping curve y = curve(x), inside a box.</summary>
    public static Shape AboveCurve(float minX, float minY, float maxX, float maxY, Func<float, float> curve) =>
        new(minX, minY, maxX, maxY, (x, y) =>
        {
            // The rise across one pixel around x, used below to turn the vertical gap into a
            // distance at right angles to the curve: on a slope of 1, a gap of 10 counts as about
            // 7.07.
            float slope = (curve(x + 0.5f) - curve(x - 0.5f));
            return (y - curve(x)) / MathF.Sqrt(1f + slope * slope);
        });

    /// <summary>Parallel stripes across the plane, for dashes and checks; angle in radians.</summary>
    public static Shape Stripes(float period, float duty, float angle, float minX, float minY, float maxX, float maxY)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new(minX, minY, maxX, maxY, (x, y) =>
        {
            // The position counted in periods; only its fraction matters, so the stripes repeat.
            float u = (x * c + y * s) / period;
            float f = u - MathF.Floor(u);
            // Stripes are centred on whole periods and are duty * period wide. With period 10 and
            // duty 0.4, f = 0 gives -2, the middle of a stripe 4 wide, and f = 0.5 gives 3, the
            // middle of the gap.
            return (MathF.Abs(f - 0.5f) - (1f - duty) / 2f) * period * -1f;
        });
    }

    /// <summary>The same shape, its edge moved outwards (or inwards for a negative amount).</summary>
    public Shape Grow(float by)
    {
        // Copied to a local because a lambda in a struct cannot capture its fields.
        Func<float, float, float> d = _distance;
        // The box grows with the shape but is not tightened when it shrinks, so it still holds the
        // result.
        float g = MathF.Max(by, 0f);
        return new(MinX - g, MinY - g, MaxX + g, MaxY + g, (x, y) => d(x, y) - by);
    }

    public Shape Offset(float dx, float dy)
    {
        Func<float, float, float> d = _distance;
        // The sample point moves the opposite way, which makes the shape appear moved by dx, dy.
        return new(MinX + dx, MinY + dy, MaxX + dx, MaxY + dy, (x, y) => d(x - dx, y - dy));
    }

    /// <summary>Mirrored left to right about the vertical line x = axis.</summary>
    public Shape MirrorX(float axis)
    {
        Func<float, float, float> d = _distance;
        // Left and right swap roles: about axis 10, a box from 2 to 6 becomes one from 14 to 18.
        return new(2 * axis - MaxX, MinY, 2 * axis - MinX, MaxY, (x, y) => d(2 * axis - x, y));
    }

    /// <summary>Rotated about a point (radians, clockwise on screen).</summary>
    public Shape Rotate(float cx, float cy, float angle)
    {
        Func<float, float, float> d = _distance;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float r = 0f;
        // The farthest corner sets the radius of a square box around the pivot, large enough for
        // any angle.
        foreach ((float x, float y) in new[] { (MinX, MinY), (MaxX, MinY), (MinX, MaxY), (MaxX, MaxY) })
            r = MathF.Max(r, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)));
        return new(cx - r, cy - r, cx + r, cy + r, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            // Turns the sample point back by the angle and asks the unrotated shape.
            return d(cx + dx * c + dy * s, cy - dx * s + dy * c);
        });
    }

    /// <summary>Slanted sideways: rows further from baseY move by lean pixels per pixel of height.</summary>
    public Shape Lean(float baseY, float lean)
    {
        Func<float, float, float> d = _distance;
        float shift = MathF.Max(MathF.Abs((MinY - baseY) * lean), MathF.Abs((MaxY - baseY) * lean));
        // For a positive lean, rows above baseY move right: with lean 0.2, a row 50 higher moves
        // 10 pixels. The box widens on both sides by the largest shift.
        return new(MinX - shift, MinY, MaxX + shift, MaxY, (x, y) => d(x + (y - baseY) * lean, y));
    }

    public Shape Union(Shape other)
    {
        Func<float, float, float> a = _distance, b = other._distance;
        return new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY),
            (x, y) => MathF.Min(a(x, y), b(x, y)));
    }

    /// <summary>A union with a rounded join of about k pixels, for blobby bodies.</summary>
    public Shape SmoothUnion(Shape other, float k)
    {
        Func<float, float, float> a = _distance, b = other._distance;
        return new(MathF.Min(MinX, other.MinX), MathF.Min(MinY, other.MinY), MathF.Max(MaxX, other.MaxX), MathF.Max(MaxY, other.MaxY),
            (x, y) =>
            {
                float da = a(x, y), db = b(x, y);
                // 1 where this shape is nearer by k or more, 0 where the other is, and in between
                // near the join. k divides, so it must be above zero.
                float h = Math.Clamp(0.5f + 0.5f * (db - da) / k, 0f, 1f);
                // Outside the join this is the plain minimum. Where both distances are equal it is
                // lowered by k / 4: with k = 8 and both at 2, the result is 0, so the edge bulges
                // out to fill the corner.
                return db + (da - db) * h - k * h * (1f - h);
            });
    }

    public Shape Subtract(Shape other)
    {
        Func<float, float, float> a = _distance, b = other._distance;
        // Negating the other distance turns that shape inside out. The box stays as it was, since
        // cutting only removes.
        return new(MinX, MinY, MaxX, MaxY, (x, y) => MathF.Max(a(x, y), -b(x, y)));
    }

    public Shape Intersect(Shape other)
    {
        Func<float, float, float> a = _distance, b = other._distance;
        // The overlap of the two boxes. Where they do not meet, a minimum exceeds its maximum,
        // which stands for an empty box.
        return new(MathF.Max(MinX, other.MinX), MathF.Max(MinY, other.MinY), MathF.Min(MaxX, other.MaxX), MathF.Min(MaxY, other.MaxY),
            (x, y) => MathF.Max(a(x, y), b(x, y)));
    }
}
