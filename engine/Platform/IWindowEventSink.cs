namespace Mirvo.Engine.Platform;

/// <summary>Receives the input events a window collects between frames.</summary>
public interface IWindowEventSink
{
    /// <summary>A key changed state; <paramref name="scancode"/> is SDL's physical key code.</summary>
    void OnKey(int scancode, bool down);
}
