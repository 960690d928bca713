using Cubestead.Control;
using Cubestead.Engine.Interface;

namespace Cubestead.Game.Tests.Control;

public sealed class LoadingBarTests
{
    // Each row: the counts the loading screen saw, in order, and the share the bar shows after the last.
    [Theory]
    [InlineData(new[] { 400 }, 0f)]
    [InlineData(new[] { 400, 100 }, 0.75f)]
    [InlineData(new[] { 400, 100, 500 }, 0f)]
    [InlineData(new[] { 400, 500, 250 }, 0.5f)]
    [InlineData(new[] { 400, 0 }, 1f)]
    [InlineData(new[] { 0 }, 1f)]
    public void The_bar_shows_the_share_loaded_of_the_most_that_waited(int[] counts, float share)
    {
        var fill = new Panel();
        var bar = new LoadingBar(fill, 200f);

        foreach (var rest in counts)
        {
            bar.Show(rest);
        }

        Assert.Equal(share, bar.Fraction, 3);
        Assert.Equal(200f * share, fill.Size.X, 3);
    }
}
