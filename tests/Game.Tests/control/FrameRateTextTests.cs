using Cubestead.Control;

namespace Cubestead.Game.Tests.Control;

public sealed class FrameRateTextTests
{
    // Frames step at the given real rate; a picture is drawn every so many steps; game time runs only while playing.
    private static string? Run(FrameRateText readout, bool paused, int steps, float stepRate, int stepsPerPicture, ref float gameTime, ref long drawn)
    {
        string? last = null;
        for (var i = 1; i <= steps; i++)
        {
            gameTime += paused ? 0f : 1f / stepRate;
            if (i % stepsPerPicture == 0)
            {
                drawn++;
            }

            last = readout.Step(gameTime, 1f / stepRate, paused, drawn) ?? last;
        }

        return last;
    }

    [Theory]
    [InlineData(false, 60, 60f, 1, "FPS: 60")]
    [InlineData(true, 60, 30f, 15, "Drawn: 2/s (paused)")]
    [InlineData(true, 60, 30f, 1, "Drawn: 30/s (paused)")]
    public void Playing_counts_frames_and_paused_counts_pictures_drawn(bool paused, int steps, float stepRate, int stepsPerPicture, string text)
    {
        float gameTime = 0f;
        long drawn = 0;

        Assert.Equal(text, Run(new FrameRateText(), paused, steps, stepRate, stepsPerPicture, ref gameTime, ref drawn));
    }

    [Fact]
    public void Pausing_starts_a_fresh_reading_that_counts_nothing_from_play()
    {
        var readout = new FrameRateText();
        float gameTime = 0f;
        long drawn = 0;
        Run(readout, paused: false, 20, 60f, 1, ref gameTime, ref drawn);

        // A third of a reading of play, drawn at 60 a second, must not count towards the pause's.
        Assert.Equal("Drawn: 2/s (paused)", Run(readout, paused: true, 15, 30f, 15, ref gameTime, ref drawn));
    }
}
