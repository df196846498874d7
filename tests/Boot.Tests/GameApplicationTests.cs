/*
 * Runs GameApplication in a headless engine and checks what its first frame applies (log level,
 * frame rate cap, log lines) and what its frame-time overlay shows. Add puts the settings in place
 * before the component becomes active; the host then runs frames of a chosen length, and the tests
 * read the display, the GUI labels and the recorded log. The log level is static and outlives a
 * test, so Dispose sets it back to VERBOSE and the class belongs to the process-state collection.
 */
using System.Globalization;
using Mirvo.Engine.Gui;
using Mirvo.Engine.Mathematics;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Boot.Tests;

[Collection(ProcessStateCollection.Name)]
public sealed class GameApplicationTests : IDisposable
{
    private readonly HeadlessEngine _host = new();

    public void Dispose() => Log.lv = LogLevel.VERBOSE;

    /// <summary>
    /// The object stays inactive while the component is added and configured, so that activation
    /// finds the test's settings in place rather than the defaults.
    /// </summary>
    private GameApplication Add(Action<GameApplication> settings)
    {
        var obj = new SceneObject("GameApplication", _host.Engine);
        obj.SetActive(false);
        var app = obj.AddComponent<GameApplication>();
        settings(app);
        obj.SetActive(true);
        return app;
    }

    [Fact]
    public void Defaults_leave_the_level_verbose_the_rate_uncapped_and_the_overlay_off()
    {
        var app = Add(_ => { });
        // Two frames, yet the level is expected in the log once: the settings are applied on the
        // first frame and not repeated.
        _host.Run(2);

        Assert.Equal(LogLevel.VERBOSE, Log.lv);
        Assert.Equal(-1, _host.Engine.Display.TargetFrameRate);
        Assert.Empty(_host.Engine.Gui.Labels);
        Assert.False(app.ShowScreenConsole);
        Assert.Equal(["[Mirvo PRINT][INFO]: Log Level: VERBOSE"], _host.Log.Texts);
    }

    /// <summary>
    /// The expected lines are INFO lines, so at WARN the cap of 45 is applied but nothing is
    /// logged. With the limit off the rate stays -1, whatever FrameRate holds.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.VERBOSE, true, 30, new[] { "Log Level: VERBOSE", "Limit Frame Rate: 30" }, 30)]
    [InlineData(LogLevel.INFO, true, 30, new[] { "Log Level: INFO", "Limit Frame Rate: 30" }, 30)]
    [InlineData(LogLevel.DEBUG, false, 30, new[] { "Log Level: DEBUG" }, -1)]
    [InlineData(LogLevel.WARN, true, 45, new string[0], 45)]
    [InlineData(LogLevel.ERROR, false, 45, new string[0], -1)]
    public void The_first_frame_applies_the_level_and_the_cap(LogLevel level, bool limit, int rate, string[] lines, int expectedRate)
    {
        Add(a => { a.loglevel = level; a.IsLimitFrame = limit; a.FrameRate = rate; });
        _host.Run();

        Assert.Equal(level, Log.lv);
        Assert.Equal(expectedRate, _host.Engine.Display.TargetFrameRate);
        Assert.Equal(lines.Select(l => "[Mirvo PRINT][INFO]: " + l), _host.Log.Texts);
    }

    /// <summary>
    /// Valid levels run from 0 (VERBOSE) to 4 (ERROR), so these values lie beyond both ends, and 5
    /// is the first one past ERROR.
    /// </summary>
    [Theory]
    [InlineData(-3)]
    [InlineData(5)]
    [InlineData(99)]
    public void A_level_outside_the_enumeration_is_warned_about_and_the_default_is_used(int level)
    {
        var app = Add(a => a.loglevel = (LogLevel)level);
        _host.Run();

        Assert.Equal(LogLevel.VERBOSE, Log.lv);
        Assert.Equal(LogLevel.VERBOSE, app.loglevel);
        Assert.Equal(
            [$"[Mirvo PRINT][WARN]: GameApplication: loglevel {level} is none of VERBOSE, DEBUG, INFO, WARN and ERROR; VERBOSE is used.", "[Mirvo PRINT][INFO]: Log Level: VERBOSE"],
            _host.Log.Texts);
    }

    [Fact]
    public void The_overlay_rectangle_style_and_text_for_a_steady_frame_time()
    {
        _host.Engine.Display.Resize(1080, 1920);
        Add(a => a.ShowFPS = true);
        CultureInfo previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("de-DE"); // the overlay must not follow the device's decimal comma
        try
        {
            // The smoothed time starts at 0 and closes a tenth of the gap each frame, so 400
            // frames bring it close enough to 0.02 s to read 20.0 ms and 1 / 0.02 = 50 fps.
            _host.Run(400, 0.02);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }

        GuiLabel label = Assert.Single(_host.Engine.Gui.Labels);
        // The top is half the height, 1920 / 2 = 960, and the height is 2% of it, 38.4, cut to 38.
        Assert.Equal(new Rect(0, 960, 1080, 38), label.Rect);
        Assert.Equal(TextAnchor.UpperLeft, label.Style.Alignment);
        Assert.Equal(36, label.Style.FontSize);
        Assert.Equal(Color.White, label.Style.TextColor);
        Assert.Equal("      20.0 ms (50 fps)", label.Text.ToString());
    }

    [Fact]
    public void Smoothing_moves_a_tenth_of_the_gap_per_frame_and_pauses_while_hidden()
    {
        var app = Add(a => a.ShowFPS = true);
        // The first frame gives 0 + (0.1 - 0) / 10 = 0.01, the second 0.01 + (0.1 - 0.01) / 10 =
        // 0.019.
        _host.Run(1, 0.1);
        Assert.Equal(0.01f, app.SmoothedDeltaTime, 6);
        _host.Run(1, 0.1);
        Assert.Equal(0.019f, app.SmoothedDeltaTime, 6);

        app.ShowFPS = false;
        // Were hidden frames counted, these five long ones would pull the value up to about 0.42.
        _host.Run(5, 1.0);
        Assert.Equal(0.019f, app.SmoothedDeltaTime, 6);
        Assert.Empty(_host.Engine.Gui.Labels);

        app.ShowFPS = true;
        // Smoothing resumes from the paused value: 0.019 + (0.119 - 0.019) / 10 = 0.029.
        _host.Run(1, 0.119);
        Assert.Equal(0.029f, app.SmoothedDeltaTime, 6);
    }

    /// <summary>
    /// Zero is the edge case: it must read 0 fps, although one divided by it is no finite number.
    /// </summary>
    [Theory]
    [InlineData(0f, "      0.0 ms (0 fps)")]
    [InlineData(0.0166667f, "      16.7 ms (60 fps)")]
    [InlineData(0.5f, "      500.0 ms (2 fps)")]
    public void Overlay_text(float deltaTime, string expected)
    {
        Span<char> text = stackalloc char[GameApplication.OverlayCapacity];
        // FormatOverlay fills the span and returns how many characters it wrote, so only that part
        // of the buffer is compared.
        Assert.Equal(expected, text[..GameApplication.FormatOverlay(deltaTime, text)].ToString());
    }
}
