namespace Cubestead.Engine;

/// <summary>Tells the mesher which cells hide the faces that touch them.</summary>
public interface IOpacity
{
    bool IsOpaque(int x, int y, int z);
}
