namespace Cubestead.Engine.Interface;

/// <summary>One tile of a cube atlas, stretched over the widget's rectangle and tinted.</summary>
public sealed class AtlasImage : Widget
{
    public AtlasImage() => BlocksPointer = false;

    public CubeAtlas? Atlas { get; set; }

    public int Tile { get; set; }

    public Color Tint { get; set; } = Color.White;
}
