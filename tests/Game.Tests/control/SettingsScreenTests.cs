/*
 * Here the real scenes are run from raw input: a test changes the shared raw state, Frame passes
 * it through the tracker and steps the host once, and the test then reads widgets, the player or
 * settings.json. TapOn and TapKey build on Frame for clicks and keys that begin and end within one
 * frame. The tracker and the raw state live as long as the test, so held buttons, typed text and
 * the pointer position carry over until the test changes them. Tests that need stored settings
 * write the file before the first scene is loaded.
 */
using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Game.Tests.TestSupport;
using Cubestead.Players;
using Cubestead.Scenes;

namespace Cubestead.Game.Tests.Control;

/// <summary>The settings in the real scenes, driven by raw input through the tracker as the window drives them.</summary>
public sealed class SettingsScreenTests : IDisposable
{
    private readonly GameSession session = new();
    private readonly InputTracker tracker = new();
    private readonly RawInput raw = new() { ScreenWidth = 1280, ScreenHeight = 720, MousePosition = new Vector2(640f, 360f) };

    public void Dispose() => session.Dispose();

    private SceneFixture Fixture => session.Fixture;

    /// <summary>
    /// Runs one frame. Taps and mouse movement are cleared once the tracker has read them, so they
    /// count for a single frame, whereas ButtonsDown, TypedText and MousePosition stay as set.
    /// </summary>
    private void Frame()
    {
        // Copied from the platform each time, because play and the menus change whether the
        // pointer is captured.
        raw.PointerCaptured = Fixture.Platform.PointerCaptured;
        var input = tracker.Update(raw);
        raw.ButtonsTapped.Clear();
        raw.KeysTapped.Clear();
        raw.MouseDelta = Vector2.Zero;
        Fixture.Host.Step(1f / 60f, input);
    }

    // The pointer rests over the widget for a frame, then the button goes down and up inside one frame.
    private void TapOn(Widget widget)
    {
        // A widget shown in the last frame is laid out by the next.
        Frame();
        // The layout works in canvas units and the raw pointer in pixels, so the widget's centre
        // must be converted.
        raw.MousePosition = widget.Canvas!.UnitsToPixels(widget.ScreenRect.Center);
        Frame();
        raw.ButtonsTapped.Add(MouseButton.Left);
        Frame();
    }

    private void TapKey(Key key)
    {
        raw.KeysTapped.Add(key);
        Frame();
    }

    /// <summary>
    /// Leaves the named world loaded on its pause screen, where loading ends, with one frame
    /// already passed through this class's tracker.
    /// </summary>
    private void EnterPaused(string name)
    {
        session.CreateThroughMenu(name);
        Assert.True(session.StepUntilLoaded());
        Frame();
    }

    [Fact]
    public void An_instant_click_and_an_instant_key_tap_count()
    {
        Fixture.Load(StartScene.NAME);
        Frame();
        TapOn(Fixture.Find<Button>("NewWorldButton"));
        Assert.True(session.Menu.NewWorld.ActiveSelf);

        // The tap is recorded only in KeysTapped and never as a held key, so it would be lost if
        // the tracker looked at held keys alone.
        TapKey(Key.Escape);
        Assert.True(session.Menu.Home.ActiveSelf);
        Assert.False(session.Menu.NewWorld.ActiveSelf);
    }

    [Fact]
    public void The_name_field_has_the_focus_when_the_form_opens()
    {
        Fixture.Load(StartScene.NAME);
        Frame();
        TapOn(Fixture.Find<Button>("NewWorldButton"));

        // No click goes to the field first, so the text can arrive only if opening the form gave
        // it the focus.
        raw.TypedText = "typed";
        Frame();
        // Frame does not clear typed text, so without this later frames would type it again.
        raw.TypedText = "";

        Assert.Equal("typed", session.Menu.NewName.Text);
    }

    [Fact]
    public void Escape_goes_back_one_screen_in_the_menus()
    {
        Directory.CreateDirectory(Fixture.WorldsPath);
        Fixture.Load(StartScene.NAME);
        session.Data.NewWorld("kept", "", 1f);
        // The world was added after the first load, so Start is loaded again for the list to
        // include it.
        Fixture.Load(StartScene.NAME);
        Frame();
        var menu = session.Menu;

        TapOn(Fixture.Find<Button>("SettingsButton"));
        Assert.True(menu.SettingsScreen!.ActiveSelf);
        TapKey(Key.Escape);
        Assert.False(menu.SettingsScreen.ActiveSelf);
        Assert.True(menu.Home.ActiveSelf);

        TapOn(Fixture.Find<Button>("Play"));
        TapOn(Fixture.Find<Button>("DeleteButton"));
        Assert.True(menu.ConfirmDelete!.ActiveSelf);
        // The first Escape closes only the question and must not delete the world. The list stays
        // open until the second.
        TapKey(Key.Escape);
        Assert.False(menu.ConfirmDelete.ActiveSelf);
        Assert.True(menu.Worlds.ActiveSelf);
        Assert.True(Directory.Exists(Fixture.WorldsPath + "/kept"));
        TapKey(Key.Escape);
        Assert.True(menu.Home.ActiveSelf);
    }

    [Fact]
    public void A_click_on_Create_does_not_reach_the_pause_screen()
    {
        Fixture.Load(StartScene.NAME);
        Frame();
        TapOn(Fixture.Find<Button>("NewWorldButton"));
        session.Menu.NewName.Text = "w";
        var create = Fixture.Find<Button>("Create");
        Frame();
        // The pointer is placed once and not moved again, so every click below falls on the same
        // spot of whatever screen is showing.
        raw.MousePosition = create.Canvas!.UnitsToPixels(create.ScreenRect.Center);
        Frame();

        // Clicks at Create's place, as an impatient player would, while the world opens.
        for (var i = 0; i < 400 && (Fixture.Scene.Name != GameScene.NAME || session.Manager.LoadingUI.ActiveSelf); i++)
        {
            raw.ButtonsTapped.Add(MouseButton.Left);
            Frame();
        }

        Assert.Equal(GameScene.NAME, Fixture.Scene.Name);
        Assert.False(session.Manager.LoadingUI.ActiveSelf);
        Assert.True(session.Manager.pausedUI.ActiveSelf);
        // One more frame without a click, so that a late effect of the last one, such as leaving
        // the world or opening the settings, would show.
        Frame();
        Assert.Equal(GameScene.NAME, Fixture.Scene.Name);
        Assert.False(Fixture.FindObject(SettingsScreen.NAME).ActiveSelf);
    }

    [Fact]
    public void Sensitivity_invert_and_field_of_view_change_the_view()
    {
        Directory.CreateDirectory(session.ConfigPath);
        // Written before the world is entered, so the values arrive through the settings file and
        // not through the sliders.
        File.WriteAllText(session.ConfigPath + "/settings.json", "{\"mouseSensitivity\":0.2,\"invertLook\":true,\"fieldOfView\":90}");
        EnterPaused("look");
        var camera = Fixture.Find<Camera>(PlayerRig.CAMERA_NAME);
        Assert.Equal(90f, camera.FieldOfView);

        TapOn(Fixture.Find<Button>("Resume"));
        var player = session.Player;
        var yaw = player.targetRotation.Y;
        var pitch = player.targetRotation.X;
        // At a sensitivity of 0.2 the 50 pixels across turn the view by 10 degrees, and the 20
        // along y by 4.
        raw.MouseDelta = new Vector2(50f, 20f);
        Frame();

        Assert.Equal(yaw + 10f, player.targetRotation.Y, 3);
        // Inverted: the mouse moved up the screen (positive y) and the view went up, not down.
        Assert.Equal(pitch + 4f, player.targetRotation.X, 3);
    }

    [Fact]
    public void The_field_of_view_slider_applies_at_once_and_is_saved_when_let_go()
    {
        EnterPaused("fov");
        TapOn(Fixture.Find<Button>("Settings"));
        var slider = Fixture.Find<Slider>("FieldOfView");
        var camera = Fixture.Find<Camera>(PlayerRig.CAMERA_NAME);
        Assert.Equal(70f, camera.FieldOfView);
        Frame();
        // The middle of the slider gives 80 and its right end 110, so on an even scale the left
        // end is 50.
        raw.MousePosition = slider.Canvas!.UnitsToPixels(new Vector2(slider.ScreenRect.X + (slider.ScreenRect.Width * 0.5f), slider.ScreenRect.Center.Y));
        Frame();
        // Held down, not tapped, because a drag has to last over several frames.
        raw.ButtonsDown.Add(MouseButton.Left);
        Frame();
        Assert.Equal(80f, camera.FieldOfView);
        Assert.Equal("Field of view: 80°", Fixture.Find<Label>("FieldOfViewText").Text);

        // Dragged past the right end, it stops at the end.
        raw.MousePosition += new Vector2(2000f, 0f);
        Frame();
        Assert.Equal(110f, camera.FieldOfView);
        // The file may not exist yet, and the && then avoids reading it. Either way the dragged
        // value must not be stored before the button is released.
        Assert.False(File.Exists(session.ConfigPath + "/settings.json") && File.ReadAllText(session.ConfigPath + "/settings.json").Contains("\"fieldOfView\": 110"));

        // Letting go is what saves the value, in the very next frame.
        raw.ButtonsDown.Clear();
        Frame();
        Assert.Contains("\"fieldOfView\": 110", File.ReadAllText(session.ConfigPath + "/settings.json"));

        TapKey(Key.Escape);
        Assert.False(Fixture.FindObject(SettingsScreen.NAME).ActiveSelf);
        Assert.True(session.Manager.pausedUI.ActiveSelf);
    }

    /// <summary>
    /// Each list goes far enough to pass the wrap: from 1.5 the scale returns to 75 %, and from 64
    /// the view distance returns to 16. The mute caption names what the next click does, so
    /// "Unmute" goes with a saved value of true.
    /// </summary>
    public static TheoryData<string, string, string[], string> Stepping => new()
    {
        // button, settings.json at start, its caption after each click, the member saved at the end
        { "FrameLimit", "", ["Frame limit: 30 a second", "Frame limit: 60 a second", "Frame limit: 120 a second", "Frame limit: 144 a second", "Frame limit: unlimited", "Frame limit: vsync"], "\"frameLimit\": \"vsync\"" },
        { "InterfaceScale", "{\"interfaceScale\":1.5}", ["Interface scale: 75 %", "Interface scale: 100 %", "Interface scale: 125 %", "Interface scale: 75 %"], "\"interfaceScale\": 0.75" },
        { "OptionViewDistance", "{\"viewDistance\":48}", ["View distance: 64", "View distance: 16"], "\"viewDistance\": 16" },
        { "OptionFarView", "", ["Far view: 512", "Far view: 1024", "Far view: off", "Far view: 128"], "\"farView\": 128" },
        { "TidyNames", "", ["World names: trimmed, any case", "World names: exactly as typed"], "\"tidyWorldNames\": false" },
        { "OptionMute", "", ["Unmute"], "\"muted\": true" },
        { "OptionDayCycle", "", ["Day cycle: on (20-minute day)"], "\"dayCycle\": \"on\"" },
    };

    [Theory]
    [MemberData(nameof(Stepping))]
    public void A_settings_button_steps_through_its_values_wraps_and_saves_each_click(string name, string file, string[] captions, string saved)
    {
        // An empty text means that no settings file exists, so the button starts from the default.
        if (file.Length > 0)
        {
            Directory.CreateDirectory(session.ConfigPath);
            File.WriteAllText(session.ConfigPath + "/settings.json", file);
        }

        Fixture.Load(StartScene.NAME);
        Frame();
        TapOn(Fixture.Find<Button>("SettingsButton"));
        var button = Fixture.Find<Button>(name);

        foreach (var caption in captions)
        {
            // TapOn works out the button's place again for each click, which matters for
            // InterfaceScale, where the click itself changes the layout.
            TapOn(button);
            Assert.Equal(caption, button.Text);
        }

        Assert.Contains(saved, File.ReadAllText(session.ConfigPath + "/settings.json"));
    }

    [Fact]
    public void F3_toggles_the_diagnostic_labels_and_the_frame_rate_together()
    {
        EnterPaused("labels");
        var labels = new[] { Fixture.FindObject("FPS"), Fixture.FindObject("PositionText"), Fixture.FindObject("TouchEventText") };
        // The labels are on by default, so the first F3 has to hide them.
        Assert.All(labels, l => Assert.True(l.ActiveSelf));

        TapKey(Key.F3);
        Assert.All(labels, l => Assert.False(l.ActiveSelf));
        // The choice is in the file as soon as the key's frame has run.
        Assert.Contains("\"showDiagnostics\": false", File.ReadAllText(session.ConfigPath + "/settings.json"));

        TapKey(Key.F3);
        Assert.All(labels, l => Assert.True(l.ActiveSelf));
    }

    [Fact]
    public void The_controls_panel_follows_the_scheme()
    {
        EnterPaused("keys");
        var keys = Fixture.Find<Label>("ControlsText");
        Assert.Contains("W A S D", keys.Text);

        // The panel is already open, so its text must change in place, without the pause screen
        // being opened again.
        TapOn(Fixture.Find<Button>("ControlScheme"));

        Assert.Equal(ControlKeys.Touch, keys.Text);
        Assert.True(session.Manager.touchScheme);
    }

    [Fact]
    public void Menus_and_the_pause_screen_are_idle_while_loading_and_play_are_not()
    {
        Fixture.Load(StartScene.NAME);
        Frame();
        Assert.True(Fixture.Platform.Idle);

        session.CreateThroughMenu("idle");
        // Loading must run at full speed, so it is neither idle nor throttled. When it ends the
        // pause screen is up and the platform may rest again.
        Assert.False(Fixture.Platform.Idle);
        Assert.True(Fixture.Platform.Unthrottled);
        Assert.True(session.StepUntilLoaded());
        Assert.True(Fixture.Platform.Idle);

        TapOn(Fixture.Find<Button>("Resume"));
        Assert.False(Fixture.Platform.Idle);
    }

    [Fact]
    public void The_error_screen_wraps_a_long_storage_message_within_the_screen_and_keeps_the_file_name()
    {
        // Long enough to force wrapping when the path is shown, yet still short enough to be a
        // folder name.
        var name = new string('w', 120);
        Fixture.Load(StartScene.NAME);
        session.Data.NewWorld(name, "", 1f);
        // The JSON breaks off after a key, so reading the world fails and the error screen opens.
        File.WriteAllText(session.WorldFile(name, "world.json"), "{\"seedText\":");
        Fixture.Services.Settings.Set("WorldName", name);
        Fixture.Load(GameScene.NAME);
        Frame();
        // A widget first shown in one frame is laid out in the next, and the measurements below
        // need the finished layout.
        Frame();

        var message = session.Manager.errorText!;
        Assert.True(session.Manager.errorUI!.ActiveSelf);
        var canvas = message.Canvas!;
        // Wraps the text again with the label's own width, font size and overflow mode, which
        // gives the lines to be measured.
        var lines = TextFit.Lines(message.Text, message.ScreenRect.Width, canvas.TextMeasurer, message.FontSize, message.Overflow);
        Assert.True(lines.Count > 2);
        Assert.All(lines, line => Assert.True(canvas.TextMeasurer.Measure(line, message.FontSize) <= canvas.Rect.Width, line));
        // Each line is counted as 1.25 times the font size, so the whole message must also fit the
        // label's height.
        Assert.True(lines.Count * message.FontSize * 1.25f <= message.ScreenRect.Height);
        // The lines are joined first, because wrapping may split the file name between two of
        // them.
        Assert.Contains("world.json", string.Concat(lines));
    }
}
