namespace Hatchet.Desktop.Window;

/// <summary>The function keys the window reports, numbered as on the keyboard.</summary>
public enum FunctionKey
{
    F1 = 1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}
