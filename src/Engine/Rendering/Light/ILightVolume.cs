namespace Cubestead.Engine;

/// <summary>
/// The cells light travels through, as the light routines see them: what each cell costs light to
/// enter, what it gives, and the two levels it holds. Cells outside the volume cost 0 (light never
/// enters them) and hold 0; setting them does nothing.
/// </summary>
public interface ILightVolume
{
    /// <summary>Cells at and above this height are open sky; the top row below it takes full sky light from above.</summary>
    int Top { get; }

    /// <summary>0 where light cannot enter (opaque or outside); else 1 plus the cell's extra loss.</summary>
    int Pass(int x, int y, int z);

    /// <summary>The light the cell's block gives, 0 to 15.</summary>
    int Emission(int x, int y, int z);

    int Level(LightChannel channel, int x, int y, int z);

    void SetLevel(LightChannel channel, int x, int y, int z, int level);
}

/// <summary>Light from the sky and light from blocks travel apart and are drawn apart.</summary>
public enum LightChannel
{
    Sky,
    Block,
}
