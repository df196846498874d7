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

    // The overlay's text, formatted again only when the smoothed frame time changed.
    private readonly char[] m_OverlayText = new char[OverlayCapacity];
    private int m_OverlayLength;
    private float m_OverlayDeltaTime = float.NaN;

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
        if (m_DeltaTime != m_OverlayDeltaTime)
        {
            m_OverlayLength = FormatOverlay(m_DeltaTime, m_OverlayText);
            m_OverlayDeltaTime = m_DeltaTime;
        }
        ImmediateGui.Label(rect, m_OverlayText.AsSpan(0, m_OverlayLength), style);
    }

    /// <summary>Room for the longest overlay: six blanks, two floats of at most 40 characters and the units.</summary>
    internal const int OverlayCapacity = 128;

    /// <summary>
    /// Writes the overlay text for a smoothed frame time into <paramref name="destination"/> (at least
    /// <see cref="OverlayCapacity"/> characters) and returns its length: "      {0:0.0} ms ({1:0.} fps)"
    /// in the invariant culture, so that every device shows "20.0 ms"; a frame time of zero shows 0 fps
    /// rather than infinity. Nothing is allocated.
    /// </summary>
    internal static int FormatOverlay(float deltaTime, Span<char> destination)
    {
        float fps = deltaTime > 0f ? 1f / deltaTime : 0f;
        int length = 0;
        Append(destination, ref length, "      ");
        (deltaTime * 1000f).TryFormat(destination[length..], out int written, "0.0", CultureInfo.InvariantCulture);
        length += written;
        Append(destination, ref length, " ms (");
        fps.TryFormat(destination[length..], out written, "0.", CultureInfo.InvariantCulture);
        length += written;
        Append(destination, ref length, " fps)");
        return length;
    }

    private static void Append(Span<char> destination, ref int length, string text)
    {
        text.CopyTo(destination[length..]);
        length += text.Length;
    }
}
