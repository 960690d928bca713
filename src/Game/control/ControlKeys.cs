namespace Cubestead.Control;

/// <summary>The controls of each scheme, as the pause screen lists them.</summary>
public static class ControlKeys
{
    public const string Desktop =
        "Mouse  look\n"
        + "W A S D  walk\n"
        + "Shift  sprint\n"
        + "Space  jump; twice to fly or land\n"
        + "Space / Ctrl or C  climb / descend in flight\n"
        + "Left button  destroy\n"
        + "Right button  place the chosen block\n"
        + "Middle button  pick the targeted block\n"
        + "1 to 9, wheel  choose a hotbar slot\n"
        + "Esc  play or pause\n"
        + "F3  diagnostics\n"
        + "F11  full screen\n"
        + "F12  screenshot";

    public const string Touch =
        "Drag on the left half  walk (joystick)\n"
        + "Drag on the right  look\n"
        + "Lower right corner  jump\n"
        + "Tap  place stone\n"
        + "Hold still a second  destroy\n"
        + "Esc  play or pause\n"
        + "F3  diagnostics\n"
        + "F11  full screen\n"
        + "F12  screenshot";

    public static string For(bool touchScheme) => touchScheme ? Touch : Desktop;
}
