/*
 * Gives Label its horizontal and vertical text placement, Left and Middle unless set.
 */
namespace Cubestead.Engine.Interface;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}
