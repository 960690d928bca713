using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Control;

/// <summary>One row of the world list: the world's name and its play button.</summary>
public sealed class WorldItem : Component
{
    public Label Name = null!;

    public Button PlayButton = null!;
}
