using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Control;

/// <summary>One row of the world list: the world's name and its play and delete buttons.</summary>
public sealed class WorldItem : Component
{
    public Label Name = null!;

    public Button PlayButton = null!;

    /// <summary>The seed text and the last play, under the name.</summary>
    public Label? Details;

    public Button? DeleteButton;
}
