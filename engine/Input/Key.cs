namespace Mirvo.Engine.Input;

/// <summary>Physical keys, numbered by their USB HID usage code (the numbering SDL's scancodes follow).</summary>
public enum Key
{
    None = 0,
    A = 4, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha1 = 30, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9, Alpha0,
    Return = 40, Escape, Backspace, Tab, Space,
    F1 = 58, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightArrow = 79, LeftArrow, DownArrow, UpArrow,
    LeftControl = 224, LeftShift, LeftAlt, RightControl = 228, RightShift, RightAlt,
}
