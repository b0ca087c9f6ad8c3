namespace Emberfist.Engine.Input;

/// <summary>Buttons of a pad in the standard layout: A at the bottom of the face diamond, B on its right.</summary>
public enum GamepadButton
{
    A, B, X, Y,
    LeftShoulder, RightShoulder,
    LeftTrigger, RightTrigger,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Count,
}

/// <summary>Sticks from -1 to 1 (right and down positive), triggers from 0 (free) to 1 (fully in).</summary>
public enum GamepadAxis
{
    LeftX, LeftY,
    RightX, RightY,
    LeftTrigger, RightTrigger,
    Count,
}

/// <summary>Mouse buttons; the left one is the game's pointer.</summary>
public enum PointerButton
{
    Left, Right, Middle,
    Count,
}

public static class Gamepads
{
    /// <summary>Pads 0 to 3 are read.</summary>
    public const int Max = 4;
}
