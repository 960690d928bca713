namespace Cubestead.Engine;

/// <summary>Tells the mesher which cells hide the faces that touch them.</summary>
public interface IOpacity
{
    bool IsOpaque(int x, int y, int z);

    /// <summary>
    /// The look of a see-through cube at the cell, or -1. A face between two see-through cubes of
    /// one look is not drawn, so a glass wall shows no panes inside it.
    /// </summary>
    int SeeThroughAt(int x, int y, int z) => -1;

    /// <summary>The light in a clear cell: sky level (0 to 15) in the high four bits, block level in the low four. Full daylight unless told otherwise.</summary>
    int LightAt(int x, int y, int z) => 0xF0;
}
