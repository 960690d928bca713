using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;

namespace Cubestead.Presence;

/// <summary>
/// A scene's sound start-up: synthesises the game's sounds the first time, applies the volume
/// settings, and clicks when an interface button is pressed.
/// </summary>
public sealed class SoundBoard : Behaviour
{
    private InterfaceSystem? buttons;

    public override void Start()
    {
        GameSounds.LoadInto(Services.Sound);
        AudioSettings.Apply(new Preferences(Services.Settings), Services.Sound);
        buttons = InterfaceSystem.Find(Scene);
        if (buttons is not null)
        {
            buttons.ButtonClicked += Click;
        }
    }

    protected override void OnDestroyed()
    {
        if (buttons is not null)
        {
            buttons.ButtonClicked -= Click;
        }
    }

    private void Click(Button button) => Services.Sound.Play(GameSounds.CLICK, 0.6f);
}
