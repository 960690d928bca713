/*
 * Checks that a binding made on the Controls page reaches the row texts, the saved settings and
 * the player's movement. OpenPage leads from a new world through the settings to the page; TapOn
 * and TapKey then add a tap to the raw input, and Frame runs it through the tracker into the host.
 * A tap on a row makes the page wait, and the next key or button is bound or refused, while Escape
 * drops the wait and closes the settings.
 */
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Scenes;
using Cubestead.Storage;

namespace Cubestead.Game.Tests.Control;

/// <summary>The Controls page in the real world scene, driven by raw input through the tracker as the window drives it.</summary>
public sealed class ControlsPageTests : IDisposable
{
    private readonly GameSession session = new();
    private readonly InputTracker tracker = new();
    /// <summary>
    /// Separate from the session's own raw input, which drives the frames while the world loads.
    /// This one can also carry taps that go down and up within a single frame.
    /// </summary>
    private readonly RawInput raw = new() { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new Vector2(640f, 360f) };

    public void Dispose() => session.Dispose();

    private SceneFixture Fixture => session.Fixture;

    /// <summary>
    /// Single throws unless the scene holds exactly one such page.
    /// </summary>
    private ControlsPage Page => Fixture.Scene.Behaviours.OfType<ControlsPage>().Single();

    /// <summary>
    /// Read from disk on each use, so the tests see what was really saved and not a value in
    /// memory.
    /// </summary>
    private string SettingsFile => File.ReadAllText(session.ConfigPath + "/settings.json");

    private void Frame()
    {
        raw.PointerCaptured = Fixture.Platform.PointerCaptured;
        var input = tracker.Update(raw);
        // Taps are cleared once the tracker has read them, so each lasts one frame; keys in
        // KeysDown stay held until a test removes them.
        raw.ButtonsTapped.Clear();
        raw.KeysTapped.Clear();
        Fixture.Host.Step(1f / 60f, input);
    }

    // The pointer rests over the widget for a frame, then the button goes down and up inside one frame.
    private void TapOn(Widget widget, MouseButton button = MouseButton.Left)
    {
        // A frame runs before the widget's rectangle is read, as the tap before may have just
        // opened the page it is on.
        Frame();
        raw.MousePosition = widget.Canvas!.UnitsToPixels(widget.ScreenRect.Center);
        Frame();
        raw.ButtonsTapped.Add(button);
        Frame();
    }

    private void TapKey(Key key)
    {
        raw.KeysTapped.Add(key);
        Frame();
    }

    /// <summary>
    /// Row buttons are named after the action, as in "BindWalkForward".
    /// </summary>
    private Button Row(PlayerAction action) => Fixture.Find<Button>("Bind" + action);

    /// <summary>
    /// The loaded world stands on the pause screen, so Settings can be tapped without pressing
    /// Escape first.
    /// </summary>
    private void OpenPage(string world)
    {
        session.CreateThroughMenu(world);
        Assert.True(session.StepUntilLoaded());
        Frame();
        TapOn(Fixture.Find<Button>("Settings"));
        TapOn(Fixture.Find<Button>("ControlsButton"));
        Assert.True(Fixture.FindObject(ControlsScreen.NAME).ActiveInHierarchy);
    }

    [Fact]
    public void A_bound_key_walks_the_old_one_does_not_and_the_panel_and_file_show_it()
    {
        OpenPage("walk");
        Assert.Equal("Walk forward: W", Row(PlayerAction.WalkForward).Text);

        TapOn(Row(PlayerAction.WalkForward));
        Assert.Equal(PlayerAction.WalkForward, Page.Waiting);
        TapKey(Key.Up);

        Assert.Null(Page.Waiting);
        Assert.Equal("Walk forward: Up arrow", Row(PlayerAction.WalkForward).Text);
        // Line endings are made alike first, so the check holds on any platform.
        Assert.Contains("\"keyWalkForward\": [\n    \"Up\"\n  ]", SettingsFile.ReplaceLineEndings("\n"));
        Assert.Contains("Up arrow A S D  walk", Fixture.Find<Label>("ControlsText").Text);

        // The first Escape closes the settings, the second the pause screen, which gives the
        // pointer back to play.
        TapKey(Key.Escape);
        TapKey(Key.Escape);
        Assert.True(session.Manager.MouseLocked);
        var player = session.Player;
        var start = player.Transform.Position;
        // Half a second of the old key must not move the player; the same time with the new key
        // must carry them more than one unit across the ground.
        raw.KeysDown.Add(Key.W);
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }

        Assert.Equal(start.X, player.Transform.Position.X, 3);
        Assert.Equal(start.Z, player.Transform.Position.Z, 3);
        raw.KeysDown.Clear();
        raw.KeysDown.Add(Key.Up);
        for (var i = 0; i < 30; i++)
        {
            Frame();
        }

        Assert.True(Vector2.Distance(new(start.X, start.Z), new(player.Transform.Position.X, player.Transform.Position.Z)) > 1f);
    }

    [Fact]
    public void A_mouse_button_binds_and_the_action_it_came_from_takes_the_old_key()
    {
        OpenPage("mouse");

        // The tap that clicks the row is a press of the left button too: it must not bind itself.
        TapOn(Row(PlayerAction.Pick));
        Assert.Equal(PlayerAction.Pick, Page.Waiting);

        // Over Back, the left button binds and clicks nothing: the page stays open.
        TapOn(Fixture.Find<Button>("ControlsBack"));
        Assert.True(Fixture.FindObject(ControlsScreen.NAME).ActiveInHierarchy);
        // Pick and Destroy swap: Pick takes the left button from Destroy, and Destroy gets the
        // middle button that Pick had.
        Assert.Equal("Pick the targeted block: Left button", Row(PlayerAction.Pick).Text);
        Assert.Equal("Destroy: Middle button", Row(PlayerAction.Destroy).Text);
        Assert.Equal("Pick the targeted block: Left button (taken from destroy, now Middle button)", Fixture.Find<Label>("ControlsMessage").Text);
        // Reads the bindings through the settings service, so the check does not rest on the
        // page's own texts.
        var prefs = new Preferences(Fixture.Services.Settings);
        Assert.Equal([InputTrigger.Of(MouseButton.Middle)], prefs.Bindings(PlayerAction.Destroy));

        // The left button still clicks widgets although it is now bound to Pick.
        TapOn(Fixture.Find<Button>("ResetKeys"));
        Assert.All(ActionKeys.All, r => Assert.Equal(r.Defaults, prefs.Bindings(r.Action)));
        // After a reset the file still spells out the default binding.
        Assert.Contains("\"keyDestroy\": [\n    \"MouseLeft\"\n  ]", SettingsFile.ReplaceLineEndings("\n"));
        Assert.Equal("Destroy: Left button", Row(PlayerAction.Destroy).Text);
    }

    [Fact]
    public void A_fixed_key_is_refused_and_Escape_leaves_the_page_without_binding()
    {
        OpenPage("fixed");
        TapOn(Row(PlayerAction.Jump));
        TapKey(Key.F11);

        Assert.Equal("F11 stays full screen: Jump, climb in flight keeps Space", Fixture.Find<Label>("ControlsMessage").Text);
        Assert.Equal("Jump, climb in flight: Space", Row(PlayerAction.Jump).Text);

        // The refusal ended the wait, so the row has to be tapped again; were the page still
        // waiting, this tap would bind the left button to Jump.
        TapOn(Row(PlayerAction.Jump));
        TapKey(Key.Escape);
        Assert.Null(Page.Waiting);
        // One Escape closes the settings as a whole, not just the Controls page.
        Assert.False(Fixture.FindObject(SettingsScreen.NAME).ActiveSelf);
        Assert.Equal([InputTrigger.Of(Key.Space)], new Preferences(Fixture.Services.Settings).Bindings(PlayerAction.Jump));

        // The settings open on their options again, not on the page left behind.
        TapOn(Fixture.Find<Button>("Settings"));
        Assert.True(Fixture.FindObject("SettingsOptions").ActiveInHierarchy);
        Assert.False(Fixture.FindObject(ControlsScreen.NAME).ActiveInHierarchy);
    }
}
