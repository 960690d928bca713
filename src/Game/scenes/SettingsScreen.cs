using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Scenes;

/// <summary>The settings screen, the same in the menu and over the pause screen: two columns of options, the Controls page and a way back.</summary>
internal static class SettingsScreen
{
    public const string NAME = "SettingsUI";

    public static SceneObject Create(Scene scene, Transform root, SettingsMenu menu, Action back)
    {
        var panel = Ui.Centered(scene, root, NAME, new Vector2(820f, 560f), Ui.Backdrop);
        // The options and the Controls page share the panel; one of them is shown at a time.
        var options = Ui.Fill(scene, panel.Transform, "SettingsOptions", Color.Transparent);
        var heading = new Column(scene, options.Transform, -18f, width: 760f);
        heading.Text("Title", "Settings", 40f);

        var left = new Column(scene, options.Transform, heading.Next - 8f, x: -195f, width: 360f);
        Option(left, menu, "Sensitivity", SettingRows.Sensitivity);
        Option(left, menu, "FieldOfView", SettingRows.FieldOfView);
        Option(left, menu, "InvertLook", SettingRows.InvertLook);
        Option(left, menu, "OptionViewDistance", SettingRows.ViewDistance);
        Option(left, menu, "OptionFarView", SettingRows.FarView);
        Option(left, menu, "SmoothLight", SettingRows.SmoothLight);

        var right = new Column(scene, options.Transform, heading.Next - 8f, x: 195f, width: 360f);
        Option(right, menu, "OptionControlScheme", SettingRows.ControlScheme);
        Option(right, menu, "Diagnostics", SettingRows.Diagnostics);
        Option(right, menu, "FrameLimit", SettingRows.FrameLimit);
        Option(right, menu, "InterfaceScale", SettingRows.InterfaceScale);
        SliderAndButton(right, menu, ("OptionVolume", SettingRows.Volume), ("OptionMute", SettingRows.Mute));
        Option(right, menu, "OptionDayCycle", SettingRows.DayCycle);
        Option(right, menu, "TidyNames", SettingRows.TidyNames);

        var page = ControlsScreen.Create(scene, panel.Transform, menu, options.Object);
        var bottom = new Column(scene, options.Transform, Math.Min(left.Next, right.Next) - 12f, width: 440f);
        var (controls, backButton) = bottom.Pair("ControlsButton", "SettingsBack", 0.5f);
        controls.Text = "Controls";
        controls.Clicked += page.Open;
        backButton.Text = "Back";
        backButton.Clicked += back;
        panel.Object.SetActive(false);
        return panel.Object;
    }

    /// <summary>A row's control in the next place down a column: a slider for a number in a range, a button otherwise.</summary>
    public static void Option(Column column, SettingsMenu menu, string name, SettingRow row)
    {
        if (row.SliderStep > 0f)
        {
            var (slider, caption) = column.Slider(name);
            menu.Bind(slider, caption, row);
        }
        else
        {
            menu.Bind(column.Button(name), row);
        }
    }

    /// <summary>A row's slider with its caption, and another row's button beside them.</summary>
    public static void SliderAndButton(Column column, SettingsMenu menu, (string Name, SettingRow Row) slider, (string Name, SettingRow Row) button)
    {
        var (track, caption, side) = column.SliderAndButton(slider.Name, button.Name);
        menu.Bind(track, caption, slider.Row);
        menu.Bind(side, button.Row);
    }

    /// <summary>Two rows' buttons side by side, the first taking the given share of the width.</summary>
    public static void Options(Column column, SettingsMenu menu, (string Name, SettingRow Row) left, (string Name, SettingRow Row) right, float share = 0.7f)
    {
        var (leftButton, rightButton) = column.Pair(left.Name, right.Name, share);
        menu.Bind(leftButton, left.Row);
        menu.Bind(rightButton, right.Row);
    }
}
