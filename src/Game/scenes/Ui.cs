using System.Numerics;
using Cubestead.Engine;
using Cubestead.Engine.Interface;

namespace Cubestead.Scenes;

/// <summary>Small helpers that make a widget on its own object, for the scene builders.</summary>
internal static class Ui
{
    public static readonly Color Backdrop = new(18, 22, 30, 235);
    public static readonly Color Accent = new(72, 132, 88);
    public static readonly Color ErrorColor = new(255, 120, 110);
    public static readonly Color Muted = new(200, 206, 216);

    public static Canvas Canvas(Scene scene)
    {
        var root = scene.CreateObject(Engine.Interface.Canvas.DefaultName);
        // The canvas brings the scene's interface system with it.
        return root.AddComponent(new Canvas());
    }

    public static T Add<T>(Scene scene, Transform parent, string name, T widget, Vector2 anchor, Vector2 position, Vector2 size)
        where T : Widget
    {
        var created = scene.CreateObject(name, parent);
        created.AddComponent(widget);
        widget.Anchor = anchor;
        widget.Pivot = anchor;
        widget.AnchoredPosition = position;
        widget.Size = size;
        return widget;
    }

    /// <summary>A panel centred in its parent.</summary>
    public static Panel Centered(Scene scene, Transform parent, string name, Vector2 size, Color color)
    {
        var panel = Add(scene, parent, name, new Panel { Color = color, CornerRadius = 12f }, Center, Vector2.Zero, size);
        panel.Pivot = Center;
        return panel;
    }

    /// <summary>A panel over the whole parent.</summary>
    public static Panel Fill(Scene scene, Transform parent, string name, Color color)
    {
        var created = scene.CreateObject(name, parent);
        var panel = created.AddComponent(new Panel { Color = color });
        panel.Stretch();
        return panel;
    }

    public static Label Text(Scene scene, Transform parent, string name, string text, float size, Vector2 anchor, Vector2 position, float width, TextAlign align = TextAlign.Center)
    {
        var label = Add(scene, parent, name, new Label(text) { FontSize = size, Alignment = align }, anchor, position, new Vector2(width, size * 1.4f));
        return label;
    }

    public static Button Button(Scene scene, Transform parent, string name, string text, Vector2 position, Action onClick, float width = 320f)
    {
        var button = Add(scene, parent, name, new Button(text), Top, position, new Vector2(width, 52f));
        button.Clicked += onClick;
        return button;
    }

    /// <summary>The red line at the top of the screen that says what failed, hidden until then.</summary>
    public static Label Warning(Scene scene, Transform root)
    {
        var warning = Text(scene, root, "Warning", "", 20f, Top, new Vector2(0f, -40f), 1100f);
        warning.Color = ErrorColor;
        warning.Object.SetActive(false);
        return warning;
    }

    /// <summary>F12's screenshots and the line near the bottom that confirms each one.</summary>
    public static void ScreenshotNotice(Scene scene, Transform root, Storage.Data data)
    {
        // At the top centre: the hotbar and its block name hold the bottom in play.
        var notice = Text(scene, root, "ScreenshotNotice", "", 20f, Top, new Vector2(0f, -24f), 900f);
        notice.Overflow = TextOverflow.Ellipsis;
        scene.CreateObject("Screenshots").AddComponent(new Control.ScreenshotKey { data = data, notice = notice });
    }

    public static Vector2 Top => new(0.5f, 1f);

    public static Vector2 Center => new(0.5f, 0.5f);

    public static Vector2 Bottom => new(0.5f, 0f);

    public static Vector2 TopLeft => new(0f, 1f);

    public static Vector2 TopRight => new(1f, 1f);

    public static Vector2 BottomLeft => Vector2.Zero;
}
