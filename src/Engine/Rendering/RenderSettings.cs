using System.Numerics;

namespace Cubestead.Engine;

/// <summary>
/// How a scene's world is drawn: which cells hide faces, the block atlas, the fog and the sky.
/// One per scene that draws a world; the scene's first enabled camera looks at it.
/// </summary>
public sealed class RenderSettings : Component
{
    public RenderSettings(IOpacity opacity, CubeAtlas atlas)
    {
        Opacity = opacity;
        Atlas = atlas;
    }

    public IOpacity Opacity { get; set; }

    public CubeAtlas Atlas { get; set; }

    /// <summary>Distance in units at which the fog hides everything; it hides the edge of the loaded area.</summary>
    public float FogDistance { get; set; } = 64f;

    /// <summary>Sky colour straight up, red, green and blue from 0 to 1.</summary>
    public Vector3 SkyTop { get; set; } = new(0.33f, 0.55f, 0.90f);

    /// <summary>Sky colour at the horizon; the fog takes this colour so that far blocks melt into it.</summary>
    public Vector3 SkyHorizon { get; set; } = new(0.72f, 0.84f, 0.96f);

    /// <summary>Sun, light, stars and clouds; <see cref="SkyTop"/> and <see cref="SkyHorizon"/> follow the same day.</summary>
    public SkyLook Sky { get; } = new();

    public HandLook Hand { get; } = new();

    /// <summary>Terrain beyond the load window, in low detail; off unless the game turns it on.</summary>
    public FarView Far { get; } = new();

    /// <summary>Whether a face's corners blend the light of the cells around them; off, each face is lit flat by the cell before it.</summary>
    public bool SmoothLight { get; set; } = true;

    public bool ShowCrosshair { get; set; }

    /// <summary>The eye is inside a liquid: the view is tinted and the fog closes in, in the liquid's colour.</summary>
    public bool UnderWater { get; set; }

    /// <summary>The cell outlined as the target of the pointer, if any.</summary>
    public (int X, int Y, int Z)? HighlightedCell { get; set; }

    /// <summary>The targeted cell refused an edit just now: its outline shows in the warning colour.</summary>
    public bool HighlightRefused { get; set; }

    /// <summary>Full-screen panels: while one of them is shown, the world behind it is not drawn at all.</summary>
    public List<SceneObject> Covers { get; } = [];

    public bool IsCovered()
    {
        for (var i = 0; i < Covers.Count; i++)
        {
            if (Covers[i].IsAlive && Covers[i].ActiveInHierarchy)
            {
                return true;
            }
        }

        return false;
    }
}
