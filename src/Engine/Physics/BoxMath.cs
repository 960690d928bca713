using System.Numerics;

namespace Cubestead.Engine;

/// <summary>Exact ray and moving-sphere tests against one axis-aligned box.</summary>
internal static class BoxMath
{
    /// <summary>
    /// Where a ray with a unit direction enters a box, within maxDistance. A ray must pass
    /// through the inside: one that crosses a face, edge or corner at a single point misses.
    /// A ray lying in a face plane (no motion on that axis) counts as inside when the plane is
    /// the box's lower face and outside when it is the upper one, so of two blocks sharing
    /// the face it runs along the one on the positive side, as cells own their lower boundary.
    /// A ray that starts inside hits at 0, its normal the negated main axis of the direction.
    /// </summary>
    public static bool Ray(Vector3 origin, Vector3 direction, in Bounds box, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (!Slabs(origin, direction, box, out var near, out var far, out var axis, halfOpen: true) || far <= near || far <= 0f || near > maxDistance)
        {
            return false;
        }

        if (near >= 0f)
        {
            distance = near;
            normal = FaceNormal(axis, direction);
        }
        else
        {
            normal = FaceNormal(MainAxis(direction), direction);
        }

        return true;
    }

    /// <summary>
    /// When a sphere moving along a unit direction first touches a box: the ray against the box
    /// grown by the radius with rounded edges and corners. A box the sphere already overlaps is
    /// not hit.
    /// </summary>
    public static bool Sphere(Vector3 origin, Vector3 direction, float radius, in Bounds box, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var closest = Vector3.Clamp(origin, box.Min, box.Max);
        if (Vector3.DistanceSquared(origin, closest) < radius * radius)
        {
            return false;
        }

        var grown = new Bounds(box.Min - new Vector3(radius), box.Max + new Vector3(radius));
        if (!Slabs(origin, direction, grown, out var near, out var far, out var axis) || far < 0f || near > maxDistance)
        {
            return false;
        }

        near = MathF.Max(near, 0f);
        var entry = origin + (direction * near);
        var outside = Outside(entry, box, out var corner);
        if (outside <= 1)
        {
            // The face part of the rounded box: the grown box's face is the answer.
            distance = near;
            normal = FaceNormal(axis, direction);
            return true;
        }

        // Edge or corner region: the sphere meets the rounded part, if anything.
        var best = float.PositiveInfinity;
        for (var k = 0; k < 3; k++)
        {
            // An edge region has one axis inside the box: its edge runs along that axis. A
            // corner region tries the three edges that meet there.
            var inside = entry[k] >= box.Min[k] && entry[k] <= box.Max[k];
            if (outside == 2 && !inside)
            {
                continue;
            }

            best = MathF.Min(best, Capsule(origin, direction, radius, corner, k, box.Min[k], box.Max[k]));
        }

        if (!(best <= maxDistance))
        {
            return false;
        }

        distance = best;
        var centre = origin + (direction * best);
        var offset = centre - Vector3.Clamp(centre, box.Min, box.Max);
        normal = offset.LengthSquared() > 0f ? Vector3.Normalize(offset) : -direction;
        return true;
    }

    // Ray against the slabs of a box: entry and exit distances and the axis of entry. On an
    // axis without motion the origin must lie within the slab, closed or from min up to max.
    public static bool Slabs(Vector3 origin, Vector3 direction, in Bounds box, out float near, out float far, out int axis, bool halfOpen = false)
    {
        near = float.NegativeInfinity;
        far = float.PositiveInfinity;
        axis = 0;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = direction[i];
            if (d == 0f)
            {
                if (halfOpen ? !(o >= box.Min[i] && o < box.Max[i]) : o < box.Min[i] || o > box.Max[i])
                {
                    return false;
                }

                continue;
            }

            var t1 = (box.Min[i] - o) / d;
            var t2 = (box.Max[i] - o) / d;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            if (t1 > near)
            {
                near = t1;
                axis = i;
            }

            far = MathF.Min(far, t2);
            if (near > far)
            {
                return false;
            }
        }

        return true;
    }

    // How many axes a point lies outside the box on, and the box corner on its side.
    private static int Outside(Vector3 point, in Bounds box, out Vector3 corner)
    {
        var count = 0;
        corner = default;
        for (var i = 0; i < 3; i++)
        {
            var below = point[i] < box.Min[i];
            var above = point[i] > box.Max[i];
            count += below || above ? 1 : 0;
            corner[i] = above ? box.Max[i] : box.Min[i];
        }

        return count;
    }

    // Ray against the capsule around the box edge through a corner along an axis: the side of
    // the cylinder between the edge's ends, or either end's sphere.
    private static float Capsule(Vector3 origin, Vector3 direction, float radius, Vector3 corner, int axis, float low, float high)
    {
        var best = float.PositiveInfinity;
        var a = (axis + 1) % 3;
        var b = (axis + 2) % 3;
        var pa = origin[a] - corner[a];
        var pb = origin[b] - corner[b];
        var va = direction[a];
        var vb = direction[b];
        var qa = (va * va) + (vb * vb);
        var c = (pa * pa) + (pb * pb) - (radius * radius);
        if (qa > 0f && c > 0f)
        {
            var half = (pa * va) + (pb * vb);
            var discriminant = (half * half) - (qa * c);
            if (discriminant >= 0f)
            {
                var t = (-half - MathF.Sqrt(discriminant)) / qa;
                var along = origin[axis] + (direction[axis] * t);
                if (t >= 0f && along >= low && along <= high)
                {
                    best = t;
                }
            }
        }

        var end = corner;
        end[axis] = low;
        best = MathF.Min(best, SphereAt(origin, direction, radius, end));
        end[axis] = high;
        return MathF.Min(best, SphereAt(origin, direction, radius, end));
    }

    private static float SphereAt(Vector3 origin, Vector3 direction, float radius, Vector3 centre)
    {
        var m = origin - centre;
        var half = Vector3.Dot(m, direction);
        var c = Vector3.Dot(m, m) - (radius * radius);
        if (c > 0f && half > 0f)
        {
            return float.PositiveInfinity;
        }

        var discriminant = (half * half) - c;
        return discriminant < 0f ? float.PositiveInfinity : MathF.Max(0f, -half - MathF.Sqrt(discriminant));
    }

    private static int MainAxis(Vector3 v)
    {
        var a = Vector3.Abs(v);
        return a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
    }

    private static Vector3 FaceNormal(int axis, Vector3 direction)
    {
        var normal = Vector3.Zero;
        normal[axis] = direction[axis] > 0f ? -1f : 1f;
        return normal;
    }
}
