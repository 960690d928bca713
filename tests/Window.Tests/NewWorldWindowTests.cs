using System.Globalization;
using Xunit.Abstractions;

namespace Cubestead.Window.Tests;

/// <summary>
/// The real program in a real window: menu, new-world form, loading, the paused world and play,
/// driven with the mouse and keyboard and checked on screenshots.
/// </summary>
public sealed class NewWorldWindowTests(ITestOutputHelper output)
{
    private const string WorldName = "Window Test";
    private const string SeedText = "meadow";

    [SkippableFact]
    public void A_world_created_from_the_menu_opens_paused_and_plays_on_terrain()
    {
        var missing = PlaySession.MissingPrerequisite();
        Skip.If(missing is not null, missing);

        using var session = PlaySession.Start(output, "play");
        var menu = session.OpenMenu();
        Assert.True(menu.DistinctColours(0, menu.Height) >= 16, "the menu is blank: " + menu.DistinctColours(0, menu.Height) + " colours");

        var form = session.FillForm(menu, WorldName, SeedText);
        Assert.True(form.ChangedShare(menu) > 0.05, "the form looks like the home screen: " + Percent(form.ChangedShare(menu)) + " of pixels changed");

        var mark = session.App.LineCount;
        var created = session.ClickCreate();
        Assert.True(session.App.WaitForLine("[Generate]" + WorldName, session.Budget(TimeSpan.FromSeconds(10)), mark) is not null, "Create did not generate the world" + session.Exited());
        // The typed texts reached the fields unchanged: the folder carries the name, world.json the seed text.
        var worldFile = Path.Combine(session.WorldFolder(WorldName), "world.json");
        Assert.True(File.Exists(worldFile), "no " + worldFile);
        Assert.Contains("\"" + SeedText + "\"", File.ReadAllText(worldFile));

        if (session.App.WaitForLine("Mouse Unlock", TimeSpan.Zero, mark) is null)
        {
            var loading = session.Shoot("4-loading");
            output.WriteLine("loading screen: " + loading.DistinctColours(0, loading.Height) + " colours");
        }

        var paused = session.App.WaitForLine("Mouse Unlock", session.Budget(TimeSpan.FromSeconds(60)), mark);
        Assert.True(paused is not null, "the world never finished loading (no \"Mouse Unlock\" in time)" + session.Exited());
        output.WriteLine("Create to paused: " + Seconds(paused.Value - created));
        Thread.Sleep(500);
        var pausedShot = session.Shoot("5-paused");
        Assert.True(pausedShot.DistinctColours(0, pausedShot.Height) >= 16, "the paused screen is blank");

        mark = session.App.LineCount;
        session.Window.Press("Escape");
        Assert.True(session.App.WaitForLine("Mouse Lock", session.Budget(TimeSpan.FromSeconds(5)), mark) is not null, "Escape did not start play");
        Thread.Sleep(1000);
        session.Shoot("6-playing-1s");

        // A new world starts high above the ground, so wait for the fall to bring the terrain in view.
        var (playing, verdict) = WaitForTerrain(session, session.Budget(TimeSpan.FromSeconds(30)));
        output.WriteLine("playing: " + verdict);
        Assert.True(playing, "no terrain on screen after play started: " + verdict + session.Exited());
        Assert.Contains("Mouse Unlock", File.ReadAllText(session.LogFile));
    }

    // Polls until the terrain is in view; a player who lands facing a hillside looks around.
    internal static (bool Ok, string Verdict) WaitForTerrain(PlaySession session, TimeSpan limit)
    {
        var until = session.App.Now + limit;
        for (var attempt = 0; ; attempt++)
        {
            var shot = session.Shoot("7-playing");
            var view = Terrain(shot);
            if (view.Ok || session.App.Now >= until || session.App.HasExited)
            {
                return (view.Ok, view.Verdict + " after " + attempt + " retries");
            }

            if (view.OnGround)
            {
                session.Window.Turn(180, 0);
            }

            Thread.Sleep(1000);
        }
    }

    /// <summary>
    /// Terrain in view: sky over the top rows, ground filling the bottom third, and the texture and
    /// shading detail in the lower half that a flat colour or a bare sky gradient lacks.
    /// </summary>
    internal static (bool Ok, bool OnGround, string Verdict) Terrain(Screenshot shot)
    {
        var h = shot.Height;
        var colours = shot.DistinctColours(h / 2, h);
        var sky = shot.Share(0, h / 8, Screenshot.IsSkyLike);
        var ground = shot.Share(h * 2 / 3, h, c => !Screenshot.IsSkyLike(c));
        var onGround = colours > 200 && ground > 0.5;
        return (onGround && sky > 0.6, onGround, colours + " colours in the lower half, " + Percent(sky) + " sky in the top rows, " + Percent(ground) + " ground in the bottom third");
    }

    private static string Percent(double share) => (share * 100).ToString("F0", CultureInfo.InvariantCulture) + "%";

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString("F2", CultureInfo.InvariantCulture) + " s";
}
