namespace Mirvo.Boot;

/// <summary>Levels of <see cref="Log"/>, in rising order of severity.</summary>
public enum LogLevel
{
    VERBOSE = 0,
    DEBUG = 1,
    INFO = 2,
    WARN = 3,
    ERROR = 4,
}
