namespace Cubestead.Engine;

/// <summary>The player's arm at the lower right of the view, as the game poses it each frame.</summary>
public sealed class HandLook
{
    public bool Visible { get; set; }

    /// <summary>Progress of a swing from 0 to 1; 0 is the arm at rest.</summary>
    public float Swing { get; set; }

    /// <summary>A small sway while walking, in world units.</summary>
    public float Bob { get; set; }

    /// <summary>The atlas look of the block held in the hand, or null for an empty hand.</summary>
    public int? HeldLook { get; set; }

    /// <summary>The light where the player stands, packed as a cell's light is: the arm and the block take it.</summary>
    public int Light { get; set; } = 0xF0;
}
