/*
 * Drives the real program through a PlaySession and checks that very brief mouse and key input
 * still takes effect. Each test skips when the display or X tools are missing, then works from
 * button positions found on the menu's screenshot. Success is read from the program's log: the
 * line count is noted before an input, and the expected line must then arrive within a limit. The
 * block test first proves with held clicks that its aim is good.
 */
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
        // Settings is index 2 and New World index 1 of a top-to-bottom list, so a missed button
        // would shift the taps onto the wrong control.
        Assert.True(buttons.Count >= 4, "expected four home buttons, found " + buttons.Count);

        var mark = session.App.LineCount;
        session.Window.TapFromCentre(buttons[2].X, buttons[2].Y);
        Assert.True(session.App.WaitForLine("[ToSettings]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "a tap on Settings did not open the settings" + session.Exited());

        mark = session.App.LineCount;
        session.Window.TapKey("Escape");
        Assert.True(session.App.WaitForLine("[ToHome]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "Escape did not go back home" + session.Exited());

        // The positions found at the start are reused, which holds only because Escape has brought
        // the home screen back.
        mark = session.App.LineCount;
        session.Window.TapFromCentre(buttons[1].X, buttons[1].Y);
        Assert.True(session.App.WaitForLine("[ToNewWorld]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "a tap on New World did not open the form" + session.Exited());
    }

    [SkippableFact]
    public void An_instant_click_on_New_World_opens_the_form()
    {
        var missing = PlaySession.MissingPrerequisite();
        Skip.If(missing is not null, missing);

        using var session = PlaySession.Start(output, "instant-click");
        var buttons = session.HomeButtons(session.OpenMenu());
        Assert.True(buttons.Count >= 4, "expected four home buttons, found " + buttons.Count);

        // InstantClick takes only a button number, so the pointer must already rest on New World.
        session.Window.PointAt(buttons[1].X, buttons[1].Y);
        var mark = session.App.LineCount;
        session.Window.InstantClick(1);
        Assert.True(session.App.WaitForLine("[ToNewWorld]", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "an instant click on New World did not open the form" + session.Exited());
    }

    [SkippableFact]
    public void An_instant_right_click_in_play_places_a_block()
    {
        var missing = PlaySession.MissingPrerequisite();
        Skip.If(missing is not null, missing);

        using var session = PlaySession.Start(output, "instant-place");
        session.FillForm(session.OpenMenu(), "Quick", "taps");
        var mark = session.App.LineCount;
        session.ClickCreate();
        Assert.True(session.App.WaitForLine("Mouse Unlock", session.Budget(TimeSpan.FromSeconds(60)), mark) is not null, "the world never finished loading" + session.Exited());
        // Escape is pressed only after loading has logged Mouse Unlock, and the new mark keeps the
        // wait to lines that follow the key.
        mark = session.App.LineCount;
        session.Window.Press("Escape");
        Assert.True(session.App.WaitForLine("Mouse Lock", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "Escape did not start play");
        var (landed, verdict) = NewWorldWindowTests.WaitForTerrain(session, session.Budget(TimeSpan.FromSeconds(30)));
        Assert.True(landed, "no terrain in view: " + verdict);

        // Look down at the ground ahead, and make sure with held clicks that a block can go there.
        session.Window.Turn(0, 250);
        Assert.True(HeldClickLogs(session, 3, "AddBlock:", TimeSpan.FromSeconds(20)), "a held right click placed no block: nothing to aim at");
        // Removing the block frees the spot again, and as the view is not turned in between, the
        // instant click below aims at the same place.
        Assert.True(HeldClickLogs(session, 1, "DeleteBlock:", TimeSpan.FromSeconds(5)), "a held left click did not take the placed block away");

        // Without a new mark, the AddBlock: line of the held click could satisfy this wait.
        mark = session.App.LineCount;
        session.Window.InstantClick(3);
        Assert.True(session.App.WaitForLine("AddBlock:", session.Budget(TimeSpan.FromSeconds(3)), mark) is not null, "an instant right click placed no block" + session.Exited());
    }

    // Held clicks, one a second, until the program logs the line; held clicks were never lost.
    private static bool HeldClickLogs(PlaySession session, int xButton, string line, TimeSpan limit)
    {
        var button = xButton.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Budget returns zero once the session's allowance is spent; the loop is then skipped and
        // the result is false.
        var until = session.App.Now + session.Budget(limit);
        while (session.App.Now < until)
        {
            var mark = session.App.LineCount;
            Tool.Run("xdotool", "mousedown", button);
            Thread.Sleep(150);
            Tool.Run("xdotool", "mouseup", button);
            // A try without the line takes about 1.15 s, so a 5 s limit gives up to five tries,
            // the last of which may end past it.
            if (session.App.WaitForLine(line, TimeSpan.FromSeconds(1), mark) is not null)
            {
                return true;
            }
        }

        return false;
    }
}
