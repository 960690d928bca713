/*
 * Each case makes a real world, leaves it, replaces its player.json with extreme numbers and opens
 * the world again. The world must reach the pause screen without failures, with position and
 * velocity corrected, at most one log line about it, and the corrected state saved.
 */
using System.Globalization;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.World;

namespace Cubestead.Game.Tests.Control;

/// <summary>A player file holding numbers no play leaves: the world still opens, with the player inside the border.</summary>
public sealed class SavedBoundsTests : IDisposable
{
    private const int Limit = WorldBorder.LIMIT;

    private readonly GameSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>
    /// A coordinate past the border is moved to it, so 1E+09 becomes Limit while 1E+07 is kept. An
    /// excessive speed is set to zero rather than cut down: 1E+05 gives 0, but -12.5 stays.
    /// </summary>
    [Theory]
    [InlineData("1E+07", "0.5", "0.0", 1e7f, 0.5f, 0f, false)]
    [InlineData("1E+09", "0.5", "0.0", Limit, 0.5f, 0f, true)]
    [InlineData("3E+09", "-3E+09", "0.0", Limit, -Limit, 0f, true)]
    [InlineData("1E+30", "0.5", "0.0", Limit, 0.5f, 0f, true)]
    [InlineData("-1E+30", "0.5", "0.0", -Limit, 0.5f, 0f, true)]
    [InlineData("0.5", "0.5", "1E+05", 0.5f, 0.5f, 0f, true)]
    [InlineData("0.5", "0.5", "1E+30", 0.5f, 0.5f, 0f, true)]
    [InlineData("0.5", "0.5", "-12.5", 0.5f, 0.5f, -12.5f, false)]
    public void A_saved_state_beyond_bounds_opens_paused_within_seconds_inside_the_border(string x, string z, string vx, float wantX, float wantZ, float wantVx, bool logged)
    {
        session.CreateThroughMenu("w");
        Assert.True(session.StepUntilLoaded());
        session.Manager.BackHome();
        // The world is left before its file is replaced, as a session still open could save its
        // own state over the edited one.
        session.Fixture.Step();
        File.WriteAllText(session.WorldFile("w", "player.json"), PlayerFile(x, z, vx));
        // Remembers where the log stood, so only lines from the second opening are counted.
        var linesBefore = session.Fixture.LogLines.Lines.Count;

        session.Fixture.Services.Settings.Set(Map.WORLD_NAME_SETTING, "w");
        session.Fixture.Load(GameScene.NAME);
        // Two seconds of frames: a fresh world at the origin takes a little over one here.
        for (var frame = 0; frame < 120 && !session.Manager.pausedUI.ActiveSelf; frame++)
        {
            session.Step();
        }

        // The loop also ends after 120 frames, so this tells a finished load from one that ran out
        // of time.
        Assert.True(session.Manager.pausedUI.ActiveSelf);
        Assert.Empty(session.Scene.Failures);
        var player = session.Player;
        Assert.Equal(wantX, player.Transform.Position.X);
        Assert.Equal(wantZ, player.Transform.Position.Z);
        Assert.Equal(wantVx, player.velocity.X);
        var newLines = session.Fixture.LogLines.Lines.Skip(linesBefore).Where(l => l.StartsWith("saved ", StringComparison.Ordinal)).ToList();
        // One line is expected even when x and z are both corrected.
        Assert.Equal(logged ? 1 : 0, newLines.Count);

        // The autosave has written the corrected state back.
        var saved = session.Data.GetPlayerInfo("w");
        Assert.Equal(player.Transform.Position.X, saved.position.X);
        Assert.Equal(wantVx, saved.velocity.X);
    }

    /// <summary>
    /// The numbers are inserted as text, so a form such as 1E+30 reaches the reader exactly as the
    /// row spells it.
    /// </summary>
    private static string PlayerFile(string x, string z, string vx) => string.Create(
        CultureInfo.InvariantCulture,
        $"{{\"position\":{{\"x\":{x},\"y\":80.0,\"z\":{z}}},\"rotation\":{{\"x\":0.0,\"y\":0.0,\"z\":0.0}},\"velocity\":{{\"x\":{vx},\"y\":0.0,\"z\":0.0}},\"isFlying\":false}}");
}
