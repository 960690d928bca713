using System.Numerics;
using System.Runtime.CompilerServices;

namespace Cubestead.Engine;

/// <summary>
/// The colliders of one scene, indexed by the unit cells they cover, so that every query
/// looks only at the cells near it. Queries share scratch space: one thread at a time.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>How far a capsule stops short of a box, so rounding never leaves it inside.</summary>
    public const float Skin = 0.001f;

    // A sphere cast gathers boxes piece by piece along its path, so a long cast stays thin.
    private const float SpherePiece = 1f;
    private const int MaxSpherePieces = 4096;

    // How close, relative to the distance, two boundary crossings count as one.
    private const float TieTolerance = 1e-4f;

    private readonly CellGrid grid = new();

    public int ColliderCount => grid.Count;

    /// <summary>
    /// The first box along a ray within maxDistance, found by walking the cells the ray crosses.
    /// A ray that starts inside a box hits it at distance 0 at its origin, with the normal
    /// pointing back along the ray's main axis (a ray going down reports up). A ray lying in a
    /// face plane runs along the box on the plane's positive side (see <see cref="BoxMath.Ray"/>).
    /// </summary>
    public RaycastHit Raycast(Ray ray, float maxDistance)
    {
        // A ray from nowhere meets nothing, and a walk from there would never end.
        if (!(maxDistance >= 0f) || ray.Direction == Vector3.Zero || !float.IsFinite(ray.Origin.X + ray.Origin.Y + ray.Origin.Z))
        {
            return RaycastHit.Miss;
        }

        var origin = ray.Origin;
        var direction = ray.Direction;
        var best = new Best(maxDistance);
        foreach (var entry in grid.Large)
        {
            best.TryRay(grid, entry, origin, direction);
        }

        // Never walk beyond the boxes there are: a ray into the open sky stops at once.
        var limit = MathF.Min(maxDistance, grid.ExitDistance(origin, direction));
        var cell = new Vector3(CellGrid.CellOf(origin.X), CellGrid.CellOf(origin.Y), CellGrid.CellOf(origin.Z));
        var step = new Vector3(MathF.Sign(direction.X), MathF.Sign(direction.Y), MathF.Sign(direction.Z));
        var next = new Vector3(Boundary(origin.X, direction.X, cell.X), Boundary(origin.Y, direction.Y, cell.Y), Boundary(origin.Z, direction.Z, cell.Z));
        var delta = new Vector3(1f / MathF.Abs(direction.X), 1f / MathF.Abs(direction.Y), 1f / MathF.Abs(direction.Z));
        var x = (int)cell.X;
        var y = (int)cell.Y;
        var z = (int)cell.Z;
        while (true)
        {
            TryCell(ref best, x, y, z, origin, direction);

            // The cell is left at the nearest boundary; a hit before it cannot be beaten.
            var exit = MathF.Min(next.X, MathF.Min(next.Y, next.Z));
            if ((best.Found && best.Distance <= exit) || exit > limit)
            {
                break;
            }

            // Near an edge or a corner, rounding picks which cell comes next, and a box in a
            // cell the walk steps past may still be clipped: look into every cell there.
            var near = exit + (TieTolerance * MathF.Max(1f, exit));
            var tied = (next.X <= near ? 1 : 0) | (next.Y <= near ? 2 : 0) | (next.Z <= near ? 4 : 0);
            if ((tied & (tied - 1)) != 0)
            {
                TryCellsBeside(ref best, x, y, z, step, tied, origin, direction);
            }

            if (next.X <= next.Y && next.X <= next.Z)
            {
                x += (int)step.X;
                next.X += delta.X;
            }
            else if (next.Y <= next.Z)
            {
                y += (int)step.Y;
                next.Y += delta.Y;
            }
            else
            {
                z += (int)step.Z;
                next.Z += delta.Z;
            }
        }

        return best.ToHit(grid, origin, direction, sphere: false);
    }

    /// <summary>
    /// The first box a sphere touches moving from origin along direction (normalised here)
    /// within maxDistance. Distance is how far the centre travelled; Point is where the sphere
    /// touches the box. Boxes the sphere overlaps where it starts are ignored.
    /// </summary>
    public RaycastHit SphereCast(Vector3 origin, Vector3 direction, float radius, float maxDistance)
    {
        if (!(radius >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), "a sphere radius cannot be negative");
        }

        var unit = new Ray(origin, direction).Direction;
        if (!(maxDistance >= 0f))
        {
            return RaycastHit.Miss;
        }

        var best = new Best(maxDistance);
        foreach (var entry in grid.Large)
        {
            best.TrySphere(grid, entry, origin, unit, radius);
        }

        var limit = MathF.Min(maxDistance, grid.ExitDistance(origin, unit, radius));
        var reach = new Vector3(radius);
        // Counted pieces, not a running sum, so a very long cast cannot stall on rounding.
        var pieces = Math.Clamp((int)MathF.Ceiling(limit / SpherePiece), 1, MaxSpherePieces);
        var length = limit / pieces;
        for (var piece = 0; piece < pieces && limit >= 0f; piece++)
        {
            var start = piece * length;
            var end = piece == pieces - 1 ? limit : start + length;
            var from = origin + (unit * start);
            var to = origin + (unit * end);
            foreach (var entry in grid.Gather(new Bounds(Vector3.Min(from, to) - reach, Vector3.Max(from, to) + reach)))
            {
                best.TrySphere(grid, entry, origin, unit, radius);
            }

            // Boxes not yet gathered lie beyond this piece's sweep.
            if ((best.Found && best.Distance <= end) || end >= limit)
            {
                break;
            }
        }

        return best.ToHit(grid, origin, unit, sphere: true);
    }

    /// <summary>Whether any solid box's inside meets the box from min to max; boxes that only touch it do not.</summary>
    public bool OverlapsBox(Vector3 min, Vector3 max)
    {
        var query = new Bounds(min, max);
        foreach (var entry in grid.Gather(query))
        {
            if (grid.ColliderOf(entry).Solid && grid.BoxOf(entry).Overlaps(query))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// How far a box may move along one axis (0 x, 1 y, 2 z) before it meets another, stopping
    /// <see cref="Skin"/> short. Boxes it already overlaps deeper than the skin are passed
    /// through, so a body caught inside one can walk out, and boxes that are not solid never stop
    /// it. Face is the stopping box's face.
    /// </summary>
    internal float Sweep(in Bounds box, int axis, float distance, out bool blocked, out float face)
    {
        blocked = false;
        face = 0f;
        var swept = box;
        if (distance < 0f)
        {
            swept = swept with { Min = Extend(box.Min, axis, distance) };
        }
        else
        {
            swept = swept with { Max = Extend(box.Max, axis, distance) };
        }

        var allowed = distance;
        foreach (var entry in grid.Gather(swept))
        {
            ref readonly var other = ref grid.BoxOf(entry);
            if (!OverlapsAcross(box, other, axis) || !grid.ColliderOf(entry).Solid)
            {
                continue;
            }

            if (distance < 0f)
            {
                var gap = other.Max[axis] - box.Min[axis];
                var limit = MathF.Min(gap + Skin, 0f);
                if (gap <= Skin && limit > allowed)
                {
                    allowed = limit;
                    face = other.Max[axis];
                    blocked = true;
                }
            }
            else
            {
                var gap = other.Min[axis] - box.Max[axis];
                var limit = MathF.Max(gap - Skin, 0f);
                if (gap >= -Skin && limit < allowed)
                {
                    allowed = limit;
                    face = other.Min[axis];
                    blocked = true;
                }
            }
        }

        return allowed;
    }

    internal void Add(BoxCollider collider) => collider.Slot = grid.Add(collider, collider.Bounds);

    internal void Remove(BoxCollider collider)
    {
        if (collider.Slot < 0)
        {
            return;
        }

        grid.Remove(collider.Slot);
        collider.Slot = -1;
    }

    internal void Update(BoxCollider collider) => grid.Move(collider.Slot, collider.Bounds);

    // Whether two boxes overlap on the two axes other than the one of motion.
    private static bool OverlapsAcross(in Bounds a, in Bounds b, int axis)
    {
        for (var i = 0; i < 3; i++)
        {
            if (i != axis && !(a.Min[i] < b.Max[i] && a.Max[i] > b.Min[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 Extend(Vector3 v, int axis, float distance)
    {
        v[axis] += distance;
        return v;
    }

    // The cells one step away on each subset of the tied axes; rare, so kept out of the walk.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void TryCellsBeside(ref Best best, int x, int y, int z, Vector3 step, int tied, Vector3 origin, Vector3 direction)
    {
        for (var side = 1; side < 8; side++)
        {
            if ((side & ~tied) == 0)
            {
                TryCell(ref best, x + ((side & 1) != 0 ? (int)step.X : 0), y + ((side & 2) != 0 ? (int)step.Y : 0), z + ((side & 4) != 0 ? (int)step.Z : 0), origin, direction);
            }
        }
    }

    private void TryCell(ref Best best, int x, int y, int z, Vector3 origin, Vector3 direction)
    {
        for (var node = grid.FirstIn(x, y, z); node >= 0; node = grid.NextAfter(node))
        {
            best.TryRay(grid, grid.EntryAt(node), origin, direction);
        }
    }

    // Distance along the ray to the first boundary of a cell on one axis.
    private static float Boundary(float origin, float direction, float cell) =>
        direction > 0f ? (cell + 0.5f - origin) / direction
        : direction < 0f ? (cell - 0.5f - origin) / direction
        : float.PositiveInfinity;

    // The nearest hit so far.
    private struct Best(float maxDistance)
    {
        public float Distance = maxDistance;
        public int Entry = -1;
        public Vector3 Normal;

        public readonly bool Found => Entry >= 0;

        public void TryRay(CellGrid grid, int entry, Vector3 origin, Vector3 direction)
        {
            if (BoxMath.Ray(origin, direction, grid.BoxOf(entry), Distance, out var distance, out var normal) && (!Found || distance < Distance))
            {
                Keep(entry, distance, normal);
            }
        }

        public void TrySphere(CellGrid grid, int entry, Vector3 origin, Vector3 direction, float radius)
        {
            if (BoxMath.Sphere(origin, direction, radius, grid.BoxOf(entry), Distance, out var distance, out var normal) && (!Found || distance < Distance))
            {
                Keep(entry, distance, normal);
            }
        }

        public readonly RaycastHit ToHit(CellGrid grid, Vector3 origin, Vector3 direction, bool sphere)
        {
            if (!Found)
            {
                return RaycastHit.Miss;
            }

            // A sphere touches the box at the box point nearest its centre.
            var point = origin + (direction * Distance);
            if (sphere)
            {
                point = Vector3.Clamp(point, grid.BoxOf(Entry).Min, grid.BoxOf(Entry).Max);
            }

            return new RaycastHit(true, grid.ColliderOf(Entry).Object, point, Distance, Normal);
        }

        private void Keep(int entry, float distance, Vector3 normal)
        {
            Entry = entry;
            Distance = distance;
            Normal = normal;
        }
    }
}
