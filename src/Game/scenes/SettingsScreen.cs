using System.Numerics;
using Cubestead.Control;
using Cubestead.Engine;

namespace Cubestead.Scenes;

/// <summary>The settings screen, the same in the menu and over the pause screen: two columns of options and a way back.</summary>
internal static class SettingsScreen
{
    public const string NAME = "SettingsUI";

    public static SceneObject Create(Scene scene, Transform root, SettingsMenu menu, Action back)
    {
        var panel = Ui.Centered(scene, root, NAME, new Vector2(820f, 560f), Ui.Backdrop);
        var heading = new Column(scene, panel.Transform, -18f, width: 760f);
        heading.Text("Title", "Settings", 40f);

        var left = new Column(scene, panel.Transform, heading.Next - 8f, x: -195f, width: 360f);
        var (sensitivity, sensitivityText) = left.Slider("Sensitivity");
        menu.Bind(sensitivity, sensitivityText, SettingsMenu.Option.Sensitivity);
        var (fieldOfView, fieldOfViewText) = left.Slider("FieldOfView");
        menu.Bind(fieldOfView, fieldOfViewText, SettingsMenu.Option.FieldOfView);
        menu.Bind(left.Button("InvertLook"), SettingsMenu.Option.InvertLook);
        menu.Bind(left.Button("OptionViewDistance"), SettingsMenu.Option.ViewDistance);
        menu.Bind(left.Button("OptionFarView"), SettingsMenu.Option.FarView);

        var right = new Column(scene, panel.Transform, heading.Next - 8f, x: 195f, width: 360f);
        menu.Bind(right.Button("OptionControlScheme"), SettingsMenu.Option.ControlScheme);
        menu.Bind(right.Button("Diagnostics"), SettingsMenu.Option.Diagnostics);
        menu.Bind(right.Button("FrameLimit"), SettingsMenu.Option.FrameLimit);
        menu.Bind(right.Button("InterfaceScale"), SettingsMenu.Option.InterfaceScale);
        var (volume, mute) = right.Pair("OptionVolume", "OptionMute");
        menu.Bind(volume, SettingsMenu.Option.Volume);
        menu.Bind(mute, SettingsMenu.Option.Mute);
        menu.Bind(right.Button("OptionDayCycle"), SettingsMenu.Option.DayCycle);
        menu.Bind(right.Button("TidyNames"), SettingsMenu.Option.TidyNames);

        var bottom = new Column(scene, panel.Transform, Math.Min(left.Next, right.Next) - 12f, width: 320f);
        bottom.Button("SettingsBack", "Back", back);
        panel.Object.SetActive(false);
        return panel.Object;
    }
}
