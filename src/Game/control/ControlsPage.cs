using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>
/// The settings' Controls page: a button per action shows its keys; clicking one waits for the
/// next key or mouse button and binds it (a key another action holds is swapped, a fixed one
/// refused, either said in the message line). While it waits every button of the page is off, so
/// a mouse button meant for binding clicks nothing. Leaving the settings leaves the page too.
/// </summary>
public sealed class ControlsPage : Behaviour
{
    private const string WAITING = "press a key or mouse button";

    private readonly List<(Button Button, PlayerAction Action)> rows = [];

    public SettingsMenu menu = null!;

    /// <summary>The settings' options, shown again when the page closes.</summary>
    public SceneObject options = null!;
    public SceneObject page = null!;
    public Label message = null!;

    /// <summary>The page's other buttons, off while a binding waits.</summary>
    public List<Button> others = [];

    private PlayerAction? waiting;

    // The frame whose click started the wait: its own press (a tap) must not be taken as the key.
    private InputState? startedIn;

    public PlayerAction? Waiting => waiting;

    public void Add(Button button, PlayerAction action)
    {
        rows.Add((button, action));
        button.Clicked += () => Await(action);
    }

    public void Open()
    {
        options.SetActive(false);
        page.SetActive(true);
        message.Text = "";
        Refresh();
    }

    public void Close()
    {
        Stop();
        page.SetActive(false);
        options.SetActive(true);
    }

    public void Reset()
    {
        Stop();
        message.Text = KeyRebinding.Reset(new Preferences(Services.Settings));
        Saved();
    }

    public override void Start()
    {
        page.SetActive(false);
        Refresh();
    }

    public override void Update()
    {
        if (page.ActiveSelf && !page.ActiveInHierarchy)
        {
            Close();
            return;
        }

        if (waiting is not { } action || ReferenceEquals(Input, startedIn) || InputTrigger.FirstPressed(Input) is not { } trigger)
        {
            return;
        }

        Stop();
        if (trigger.AsKey == Key.Escape)
        {
            // Escape leaves the page as well; the wait just ends.
            message.Text = "";
            Refresh();
            return;
        }

        message.Text = KeyRebinding.Bind(new Preferences(Services.Settings), action, trigger);
        Saved();
    }

    private void Await(PlayerAction action)
    {
        waiting = action;
        startedIn = Input;
        message.Text = ActionKeys.Row(action).Caption + ": " + WAITING + " (Esc leaves)";
        SetButtons(false);
        Refresh();
    }

    private void Stop()
    {
        waiting = null;
        startedIn = null;
        SetButtons(true);
    }

    // One write for a swap's two changes, then the scene and every caption take them up.
    private void Saved()
    {
        menu.data.SaveSettings();
        menu.ApplyAll();
        Refresh();
    }

    private void SetButtons(bool on)
    {
        foreach (var (button, _) in rows)
        {
            button.Interactable = on;
        }

        foreach (var button in others)
        {
            button.Interactable = on;
        }
    }

    private void Refresh()
    {
        var prefs = new Preferences(Services.Settings);
        foreach (var (button, action) in rows)
        {
            var keys = action == waiting ? WAITING : ControlKeys.Label(prefs.Bindings(action));
            button.Text = ActionKeys.Row(action).Caption + ": " + keys;
        }
    }
}
