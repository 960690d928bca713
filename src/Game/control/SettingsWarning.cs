using Cubestead.Engine;
using Cubestead.Engine.Interface;
using Cubestead.Storage;

namespace Cubestead.Control;

/// <summary>The menu's warning line: shown while a settings change has not reached the disk, in the words the world's warning uses.</summary>
public sealed class SettingsWarning(Data data, Label line) : Behaviour
{
    private Exception? shown;

    public override void Update()
    {
        var error = data.SettingsError;
        if (error == shown)
        {
            return;
        }

        shown = error;
        line.Text = error is null ? "" : GameManager.Describe(error);
        line.Object.SetActive(error is not null);
    }
}
