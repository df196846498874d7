using System.Globalization;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;

namespace Mirvo.Boot;

/// <summary>
/// The boot scene's settings: applies the log level and, when limiting is on, the frame-rate cap on
/// its first frame, and shows a smoothed frame-time overlay while <see cref="ShowFPS"/> is on. The
/// settings that nothing here reads are for the hot-update modules.
/// <para>A <see cref="loglevel"/> outside the enumeration is warned about and replaced by VERBOSE.</para>
/// </summary>
public sealed class GameApplication : Component
{
    /// <summary>log level</summary>
    public LogLevel loglevel = LogLevel.VERBOSE;

    /// <summary>whether to lock the frame rate</summary>
    public bool IsLimitFrame;

    /// <summary>frame rate when locked</summary>
    public int FrameRate = 60;

    /// <summary>whether to show the FPS</summary>
    public bool ShowFPS;

    /// <summary>whether to use the system-unlocking feature</summary>
    public bool useSystemLock = true;

    /// <summary>whether to show the log on screen</summary>
    public bool ShowScreenConsole;

    /// <summary>initial scene</summary>
    public string? InitScene;

    /// <summary>resource loading mode</summary>
    public AssetPlayMode PlayMode = AssetPlayMode.EditorSimulateMode;

    /// <summary>enable account login</summary>
    public bool OpenAccount;

    /// <summary>update server address</summary>
    public string? UpdateServerHost;

    /// <summary>login server address</summary>
    public string? LoginServerHost;

    /// <summary>server address: serves during development; with account login on, the address comes from the login server</summary>
    public string? ServerHost;

    /// <summary>whether to turn on event-tracking statistics</summary>
    public bool OpenAnalysis;

    /// <summary>event-tracking report address</summary>
    public string? AnalysisURL;

    private float m_DeltaTime;

    // The overlay's last text: made again only when what it shows changes.
    private string _overlayText = string.Empty;

    /// <summary>The smoothed frame time in seconds.</summary>
    internal float SmoothedDeltaTime => m_DeltaTime;

    protected override void OnStarted()
    {
        if (!Enum.IsDefined(loglevel))
        {
            // A scene file may hold any number here; the level it sets is always a named one.
            string given = ((int)loglevel).ToString(CultureInfo.InvariantCulture);
            loglevel = LogLevel.VERBOSE;
            Log.lv = loglevel;
            Log.W("GameApplication: loglevel " + given + " is none of VERBOSE, DEBUG, INFO, WARN and ERROR; VERBOSE is used.");
        }
        Log.lv = loglevel;
        Log.I("Log Level: " + Log.lv);
        if (IsLimitFrame)
        {
            Engine.Display.TargetFrameRate = FrameRate;
            Log.I("Limit Frame Rate: " + FrameRate.ToString(CultureInfo.InvariantCulture));
        }
    }

    protected override void OnFrame()
    {
        if (ShowFPS)
            m_DeltaTime += (Engine.Clock.UnscaledDeltaTime - m_DeltaTime) * 0.1f;
    }

    protected override void OnGui()
    {
        if (!ShowFPS)
            return;
        int w = Engine.Display.Width;
        int h = Engine.Display.Height;
        var rect = new Rect(0, h / 2, w, h * 2 / 100);
        var style = new GuiStyle { Alignment = TextAnchor.UpperLeft, FontSize = 36, TextColor = new Color(1f, 1f, 1f, 1f) };
        ImmediateGui.Label(rect, CurrentOverlayText(), style);
    }

    /// <summary>
    /// The overlay text for a smoothed frame time, in the invariant culture so that every device
    /// shows "20.0 ms"; a frame time of zero shows 0 fps rather than infinity.
    /// </summary>
    internal static string OverlayText(float deltaTime) => new(FormatOverlay(deltaTime, stackalloc char[OverlayCapacity]));

    // Holds the longest text these formats give for any float: 6 + 41 + 5 + 41 + 5 units.
    private const int OverlayCapacity = 128;

    // Formats on the stack and keeps the last string while the text stays the same, so a steady
    // frame time costs no string per GUI event.
    private string CurrentOverlayText()
    {
        ReadOnlySpan<char> text = FormatOverlay(m_DeltaTime, stackalloc char[OverlayCapacity]);
        if (!text.SequenceEqual(_overlayText))
            _overlayText = new string(text);
        return _overlayText;
    }

    private static ReadOnlySpan<char> FormatOverlay(float deltaTime, Span<char> buffer)
    {
        buffer.TryWrite(CultureInfo.InvariantCulture, $"      {deltaTime * 1000f:0.0} ms ({FramesPerSecond(deltaTime):0.} fps)", out int length);
        return buffer[..length];
    }

    private static float FramesPerSecond(float deltaTime) => deltaTime > 0f ? 1f / deltaTime : 0f;
}
