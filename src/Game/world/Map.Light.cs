namespace Cubestead.World;

public sealed partial class Map
{
    private WorldLight? light;

    internal WorldLight Light => light ??= new WorldLight(this);

    /// <summary>Whether meshes take the light that travels from the sky and from lamps; off, everything is in full daylight.</summary>
    public bool LightOn
    {
        get => Light.Enabled;
        set => Light.Enabled = value;
    }

    /// <summary>The light of a cell: sky level in the high four bits, block level in the low four.</summary>
    public int LightAt(int x, int y, int z) => Light.At(x, y, z);

    /// <summary>After an edit: relights what it changes and redraws every loaded chunk whose mesh shows that light.</summary>
    internal void Relight(int x, int y, int z)
    {
        if (!Light.Changed(x, y, z))
        {
            return;
        }

        var (x0, z0, x1, z1) = Light.Touched;
        if (x0 > x1)
        {
            return;
        }

        // A mesh reads the light one cell beyond its chunk.
        for (var cx = (x0 - 1) >> 4; cx <= (x1 + 1) >> 4; cx++)
        {
            for (var cz = (z0 - 1) >> 4; cz <= (z1 + 1) >> 4; cz++)
            {
                if (GeneratedAt(cx, cz) is { status: ChunkStatus.BlockLoaded } chunk)
                {
                    chunk.blockGroup.GetComponent<Cubestead.Engine.CubeMeshGroup>()?.Invalidate();
                }
            }
        }
    }
}
