using Xunit.Abstractions;

namespace Cubestead.Window.Tests;

/// <summary>Taps shorter than a frame on the idle menu, where frames come slowly, still count.</summary>
public sealed class QuickInputWindowTests(ITestOutputHelper output)
{
    [SkippableFact]
    public void A_tap_inside_one_frame_clicks_and_a_key_tap_goes_back()
    {
        var missing = PlaySession.MissingPrerequisite();
        Skip.If(missing is not null, missing);

        using var session = PlaySession.Start(output, "taps");
        var menu = session.OpenMenu();
        // Top to bottom: Play, New World, Settings, Exit.
        var buttons = session.HomeButtons(menu);
        Assert.True(buttons.Count >= 4, "expected four home buttons, found " + buttons.Count);

        var mark = session.App.LineCount;
        session.Window.TapFromCentre(buttons[2].X, buttons[2].Y);
        Assert.True(session.App.WaitForLine("[ToSettings]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "a tap on Settings did not open the settings" + session.Exited());

        mark = session.App.LineCount;
        session.Window.TapKey("Escape");
        Assert.True(session.App.WaitForLine("[ToHome]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "Escape did not go back home" + session.Exited());

        mark = session.App.LineCount;
        session.Window.TapFromCentre(buttons[1].X, buttons[1].Y);
        Assert.True(session.App.WaitForLine("[ToNewWorld]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "a tap on New World did not open the form" + session.Exited());
    }
}
