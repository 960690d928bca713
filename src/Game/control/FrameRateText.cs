using System.Globalization;
using Cubestead.Players;

namespace Cubestead.Control;

/// <summary>
/// The frame-rate readout. While playing it counts frames a second of game time. Paused, game
/// time stands still and a frame is drawn only when something on screen changes, so the rate
/// of steps says nothing: it shows how often the picture was drawn, in real time, and says so.
/// </summary>
public sealed class FrameRateText
{
    /// <summary>How long each reading counts for.</summary>
    public const float Span = 0.5f;

    private readonly LabelCache<int> playing = new(static fps => "FPS: " + fps.ToString(CultureInfo.InvariantCulture));
    private readonly LabelCache<int> paused = new(static rate => "Drawn: " + rate.ToString(CultureInfo.InvariantCulture) + "/s (paused)");
    private bool wasPaused;
    private float start;
    private float realSpent;
    private int steps;
    private long drawnAtStart;

    /// <summary>Counts one frame; returns the readout's new text when a reading is complete, else null.</summary>
    public string? Step(float gameTime, float realFrameTime, bool isPaused, long framesDrawn)
    {
        if (isPaused != wasPaused)
        {
            wasPaused = isPaused;
            start = gameTime;
            realSpent = 0f;
            steps = 0;
            drawnAtStart = framesDrawn;
        }

        steps++;
        realSpent += realFrameTime;
        if (!isPaused && gameTime - start >= Span)
        {
            var text = playing.For(steps * 2);
            start = gameTime;
            steps = 0;
            return text;
        }

        if (isPaused && realSpent >= Span)
        {
            var text = paused.For((int)MathF.Round((framesDrawn - drawnAtStart) / realSpent));
            realSpent = 0f;
            drawnAtStart = framesDrawn;
            return text;
        }

        return null;
    }
}
