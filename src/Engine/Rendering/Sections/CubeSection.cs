using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// A 16-cell cube of the world grid, the unit a mesh is cut into: its faces are drawn only when
/// the eye can see that side of it, and its cells are walked to find what caves hide.
/// Directions are numbered +X, -X, +Y, -Y, +Z, -Z; a direction's opposite differs in the low bit.
/// </summary>
public readonly record struct CubeSection(int X, int Y, int Z)
{
    public const int Shift = 4;
    public const int Size = 1 << Shift;
    public const int Directions = 6;

    /// <summary>The section that holds the cell (cells are centred on whole numbers).</summary>
    public static CubeSection OfCell(int x, int y, int z) => new(x >> Shift, y >> Shift, z >> Shift);

    /// <summary>The section that holds the point.</summary>
    public static CubeSection Of(Vector3 point) =>
        OfCell((int)MathF.Floor(point.X + 0.5f), (int)MathF.Floor(point.Y + 0.5f), (int)MathF.Floor(point.Z + 0.5f));

    public Vector3 Min => new Vector3(X, Y, Z) * Size - new Vector3(0.5f);

    public Vector3 Max => Min + new Vector3(Size);

    public CubeSection Step(int direction) => direction switch
    {
        0 => this with { X = X + 1 },
        1 => this with { X = X - 1 },
        2 => this with { Y = Y + 1 },
        3 => this with { Y = Y - 1 },
        4 => this with { Z = Z + 1 },
        _ => this with { Z = Z - 1 },
    };

    public static int Opposite(int direction) => direction ^ 1;

    /// <summary>
    /// The first facing of detail that may be left out at a distance: the faces seen only through
    /// foliage or water, and the sides of plants. Each is the facing it would have otherwise, plus this.
    /// </summary>
    public const int DetailFacings = Directions + 4;

    /// <summary>How many facings a run may have: the six directions, then the four diagonals of the xz plane that the sides of crossed quads face, then all ten again for detail.</summary>
    public const int Facings = 2 * DetailFacings;

    // The diagonal facings' normals in x and z; a facing's opposite again differs in the low bit.
    private static readonly (int X, int Z)[] DiagonalNormals = [(1, -1), (-1, 1), (-1, -1), (1, 1)];

    /// <summary>The facing of one side of a crossed quad: diagonal 0 runs from -x-z to +x+z, diagonal 1 from -x+z to +x-z.</summary>
    public static int Diagonal(int diagonal, bool back) => Directions + (diagonal * 2) + (back ? 1 : 0);

    /// <summary>The facing of the same faces when they are detail.</summary>
    public static int Detail(int facing) => facing < DetailFacings ? facing + DetailFacings : facing;

    public static bool IsDetail(int facing) => facing >= DetailFacings;

    /// <summary>
    /// Whether some face of the section that points in the direction can turn its front to the
    /// eye: the eye must stand past the nearest plane such faces lie in. A crossed quad's side
    /// stands on a diagonal through its cell's centre.
    /// </summary>
    public bool CanFace(int direction, Vector3 eye)
    {
        if (IsDetail(direction))
        {
            direction -= DetailFacings;
        }

        if (direction >= Directions)
        {
            var (nx, nz) = DiagonalNormals[direction - Directions];
            var nearest = (nx > 0 ? X * Size : (X * Size) + Size - 1) * nx + (nz > 0 ? Z * Size : (Z * Size) + Size - 1) * nz;
            return (eye.X * nx) + (eye.Z * nz) > nearest;
        }

        var axis = direction >> 1;
        var at = axis == 0 ? eye.X : axis == 1 ? eye.Y : eye.Z;
        var first = (axis == 0 ? X : axis == 1 ? Y : Z) * Size;
        return (direction & 1) == 0 ? at > first + 0.5f : at < first + Size - 1.5f;
    }
}
