namespace Mirvo.Engine.Platform;

/// <summary>
/// The desktop program's exit codes. When several failures apply, the smallest code is returned;
/// the failures' own log lines are written as they happen.
/// </summary>
public enum ExitCode
{
    /// <summary>The run ended (its frames ran, or the window closed, or it was interrupted) and nothing below went wrong.</summary>
    Success = 0,

    /// <summary>A fault of the program itself, printed with its stack trace.</summary>
    UnexpectedFailure = 1,

    /// <summary>The command line is malformed; nothing ran.</summary>
    Usage = 2,

    /// <summary>No window or OpenGL 4.3 core context, or a window size the GL device cannot render at.</summary>
    PlatformStart = 3,

    /// <summary>The scene to run (the boot scene unless another was chosen), or a scene it includes, could not be read; nothing ran.</summary>
    BootSceneUnreadable = 4,

    /// <summary>The game did not start: its start chain failed or cannot begin.</summary>
    StartFailed = 5,

    /// <summary>The screenshot asked for was not written.</summary>
    ScreenshotNotWritten = 6,
}
