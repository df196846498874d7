namespace Mirvo.Engine.Input;

/// <summary>
/// Key state for the current frame: which keys are held, and which went down since the previous
/// frame (a press and release between two frames still counts as went down).
/// </summary>
public sealed class Keyboard
{
    private const int KeyCount = 256;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _wentDown = new bool[KeyCount];

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsHeld(Key key) => InRange(key) && _held[(int)key];

    /// <summary>True in the frame in which <paramref name="key"/> went down.</summary>
    public bool WentDown(Key key) => InRange(key) && _wentDown[(int)key];

    /// <summary>Records a key event; the host calls this between frames. Codes outside the table are ignored.</summary>
    public void SetKey(int code, bool down)
    {
        if ((uint)code >= KeyCount)
            return;
        if (down && !_held[code])
            _wentDown[code] = true;
        _held[code] = down;
    }

    /// <summary>Records a key event for a known key.</summary>
    public void SetKey(Key key, bool down) => SetKey((int)key, down);

    internal void EndFrame() => Array.Clear(_wentDown);

    private static bool InRange(Key key) => (uint)key < KeyCount;
}
