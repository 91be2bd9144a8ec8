namespace Thornvale.Platform;

/// <summary>
/// The buttons of a standard gamepad, named by where they sit: the face buttons by their place in the diamond
/// (on an Xbox pad FaceDown is A, FaceRight B, FaceLeft X, FaceUp Y).
/// </summary>
public enum GamepadButton
{
    FaceDown,
    FaceRight,
    FaceLeft,
    FaceUp,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStickPress,
    RightStickPress,
}
