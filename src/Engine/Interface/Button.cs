namespace Cubestead.Engine.Interface;

/// <summary>
/// A pressable rectangle with a caption. The caption is a <see cref="Label"/> on a child object
/// named "Text", made when the button joins its object, so it lays out and draws like any label.
/// </summary>
public sealed class Button : Widget
{
    public const string CaptionName = "Text";

    private string pendingText;

    public Button(string text = "") => pendingText = text;

    public event Action? Clicked;

    /// <summary>The caption; null only before the button joins an object.</summary>
    public Label Label { get; private set; } = null!;

    public string Text
    {
        get => Label is null ? pendingText : Label.Text;
        set
        {
            if (Label is null)
            {
                pendingText = value;
            }
            else
            {
                Label.Text = value;
            }
        }
    }

    public bool Interactable { get; set; } = true;

    public bool Hovered { get; internal set; }

    /// <summary>True while the left button went down on this button and has not been released.</summary>
    public bool Pressed { get; internal set; }

    public Color Color { get; set; } = new(58, 64, 78);

    public Color HoverColor { get; set; } = new(78, 86, 104);

    public Color PressedColor { get; set; } = new(40, 44, 54);

    public Color DisabledColor { get; set; } = new(50, 50, 54, 160);

    public float CornerRadius { get; set; } = 6f;

    /// <summary>The fill for the current state.</summary>
    public Color CurrentColor =>
        !Interactable ? DisabledColor
        : Pressed && Hovered ? PressedColor
        : Hovered ? HoverColor
        : Color;

    /// <summary>Raises <see cref="Clicked"/> as a completed click would, unless the button is disabled.</summary>
    public void Click()
    {
        if (Interactable)
        {
            Clicked?.Invoke();
        }
    }

    protected internal override void OnAttached()
    {
        var caption = Scene.CreateObject(CaptionName, Transform);
        Label = caption.AddComponent(new Label(pendingText) { Alignment = TextAlign.Center });
        Label.Stretch();
    }
}
