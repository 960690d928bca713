/*
 * Checks how Clock.Advance turns a real step into FrameTime, RealFrameTime and PreciseTime.
 */
namespace Cubestead.Engine.Tests.Core;

public sealed class ClockTests
{
    /// <summary>
    /// The cap comes after scaling: 0.25 × 2 = 0.5 is cut to a third. Negative steps count as 0,
    /// and RealFrameTime is neither scaled nor capped.
    /// </summary>
    [Theory]
    [InlineData(0.016f, 1f, 0.016f)]
    [InlineData(0.1f, 0.5f, 0.05f)]
    [InlineData(0.3f, 1f, 0.3f)]
    [InlineData(1f, 1f, 1f / 3f)]
    [InlineData(0.25f, 2f, 1f / 3f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(-1f, 1f, 0f)]
    public void Frame_time_is_the_scaled_real_step_capped_at_a_third_of_a_second(float real, float scale, float expected)
    {
        var clock = new Clock { TimeScale = scale };
        clock.Advance(0.01f);
        var before = clock.PreciseTime;

        clock.Advance(real);

        Assert.Equal(expected, clock.FrameTime, 6);
        Assert.Equal(Math.Max(real, 0f), clock.RealFrameTime);
        Assert.Equal(before + expected, clock.PreciseTime, 6);
    }
}
