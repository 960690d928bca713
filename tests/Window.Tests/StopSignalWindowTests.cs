using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Cubestead.Window.Tests;

/// <summary>
/// The real program stopped from a terminal in the middle of play: it saves and closes as its
/// close button makes it, so the player file holds where the player was at the stop.
/// </summary>
public sealed partial class StopSignalWindowTests(ITestOutputHelper output)
{
    [SkippableTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_during_play_saves_the_position_at_the_stop_and_exits_cleanly(string signal)
    {
        var missing = PlaySession.MissingPrerequisite();
        Skip.If(missing is not null, missing);

        using var session = PlaySession.Start(output, "stop-" + signal);
        var menu = session.OpenMenu();
        session.FillForm(menu, "Stopped", "meadow");
        var mark = session.App.LineCount;
        session.ClickCreate();
        Assert.True(session.App.WaitForLine("Mouse Unlock", session.Budget(TimeSpan.FromSeconds(60)), mark) is not null, "the world never finished loading" + session.Exited());
        mark = session.App.LineCount;
        session.Window.Press("Escape");
        Assert.True(session.App.WaitForLine("Mouse Lock", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "Escape did not start play");

        // Walking while the fall from the world's top goes on: the position changes every frame
        // up to the stop, so an earlier autosave cannot pass for the last one.
        session.Window.KeyDown("w");
        Thread.Sleep(1500);
        mark = session.App.LineCount;
        session.App.Signal(signal);
        var code = session.App.WaitForExit(session.Budget(TimeSpan.FromSeconds(20)));
        session.Window.KeyUp("w");

        Assert.True(code is not null, "the program still runs 20 s after SIG" + signal);
        Assert.Equal(0, code);
        var lines = session.App.Lines(mark).Select(l => l.Text).ToList();
        var stopped = lines.FindIndex(l => l.Contains("stop signal SIG" + signal, StringComparison.Ordinal));
        var saved = lines.FindIndex(l => l.StartsWith("Saved on leaving: ", StringComparison.Ordinal));
        Assert.True(stopped >= 0, "the program did not log the signal" + session.Exited());
        Assert.True(saved > stopped, "the program did not save after the signal");
        var at = SavedPosition().Match(lines[saved]);
        Assert.True(at.Success, "not a position: " + lines[saved]);
        var (x, y, z) = (at.Groups["x"].Value, at.Groups["y"].Value, at.Groups["z"].Value);
        output.WriteLine("SIG" + signal + ": saved at (" + x + ", " + y + ", " + z + ")");
        Assert.True(float.Parse(y, CultureInfo.InvariantCulture) < 256f, "the player never moved from the world's top");

        var json = File.ReadAllText(Path.Combine(session.WorldFolder("Stopped"), "player.json"));
        Assert.Contains("\"position\":{\"x\":" + x + ",\"y\":" + y + ",\"z\":" + z + "}", json);
    }

    [GeneratedRegex(@"^Saved on leaving: \((?<x>[^,]+), (?<y>[^,]+), (?<z>[^)]+)\)$")]
    private static partial Regex SavedPosition();
}
