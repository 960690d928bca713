/*
 * Builds the key binding page as an overlay on the settings panel and returns the ControlsPage
 * that runs it. Create stacks several Column layouts, each starting from where an earlier one
 * ended, so their order matters. Each action's button is registered with the page behaviour, which
 * also receives the message label and the reset and back buttons.
 */
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;

namespace Cubestead.Scenes;

/// <summary>The Controls page over the settings panel: a button per action in two columns, the message line, the fixed keys, reset and back.</summary>
internal static class ControlsScreen
{
    public const string NAME = "ControlsPage";

    private const float ROW = 28f;

    public static ControlsPage Create(Scene scene, Transform panel, SettingsMenu menu, SceneObject options)
    {
        var page = Ui.Fill(scene, panel, NAME, Color.Transparent);
        var heading = new Column(scene, page.Transform, -18f, width: 760f, gap: 4f);
        heading.Text("Title", "Controls", 40f);
        heading.Text("ControlsHint", "Click an action, then press its new key or mouse button", 18f).Color = Ui.Muted;

        // Attached to the menu's object, not the page's, so hiding the page does not deactivate
        // it. It must exist before the loop registers buttons with it.
        var behaviour = menu.Object.AddComponent(new ControlsPage { menu = menu, options = options, page = page.Object });
        var top = heading.Next - 8f;
        // Rounds up, so an odd count puts the extra button on the left: 7 actions give 4 and 3.
        var perColumn = (ActionKeys.All.Count + 1) / 2;
        // Centres at -195 and 195 with width 360 leave a gap of 30 between the columns and stay
        // within the heading's 760.
        var left = new Column(scene, page.Transform, top, x: -195f, width: 360f, gap: 4f, rowHeight: ROW);
        var right = new Column(scene, page.Transform, top, x: 195f, width: 360f, gap: 4f, rowHeight: ROW);
        for (var i = 0; i < ActionKeys.All.Count; i++)
        {
            var action = ActionKeys.All[i].Action;
            var button = (i < perColumn ? left : right).Button("Bind" + action);
            button.Label.FontSize = 16f;
            behaviour.Add(button, action);
        }

        // The left column is never the shorter one, so starting below it clears both.
        var bottom = new Column(scene, page.Transform, left.Next - 8f, width: 760f, gap: 6f);
        behaviour.message = bottom.Text("ControlsMessage", "", 18f);
        var fixedKeys = string.Join("  ·  ", ActionKeys.Fixed.Select(f => KeyNames.Label(f.Key) + " " + f.Job));
        bottom.Text("FixedKeys", "Fixed: " + fixedKeys, 16f).Color = Ui.Muted;
        var buttons = new Column(scene, page.Transform, bottom.Next - 4f, width: 440f);
        var (reset, back) = buttons.Pair("ResetKeys", "ControlsBack", 0.5f);
        reset.Text = "Reset to defaults";
        reset.Clicked += behaviour.Reset;
        back.Text = "Back";
        back.Clicked += behaviour.Close;
        behaviour.others = [reset, back];
        return behaviour;
    }
}
