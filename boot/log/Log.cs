using Mirvo.Engine;
using Mirvo.Engine.Logging;

namespace Mirvo.Boot;

/// <summary>
/// Levelled logging to the engine log. <c>D</c> and <c>I</c> write plain entries,
/// <c>W</c> warnings and <c>E</c> errors, each line behind its level's prefix, when the
/// process-wide level <see cref="lv"/> lets them through (<c>E</c> always).
/// <para>
/// The level test comes first, so a filtered call allocates nothing. Format forms put the prefix in
/// front of the format text; the engine log fills the placeholders.
/// </para>
/// </summary>
public static class Log
{
    /// <summary>The lowest level that is written; read once per call, no lock.</summary>
    public static LogLevel lv = LogLevel.VERBOSE;

    private const string prefixD = "[Mirvo PRINT][DEBUG]: ";
    private const string prefixI = "[Mirvo PRINT][INFO]: ";
    private const string prefixW = "[Mirvo PRINT][WARN]: ";
    private const string prefixE = "[Mirvo PRINT][ERROR]: ";

    public static void D(string? msg) { if (lv <= LogLevel.DEBUG) Write(LogKind.Plain, prefixD, msg, null); }
    public static void D(string? msg, EngineObject? context) { if (lv <= LogLevel.DEBUG) Write(LogKind.Plain, prefixD, msg, context); }
    public static void D(string? format, params object?[]? args) { if (lv <= LogLevel.DEBUG) WriteFormat(LogKind.Plain, prefixD, null, format, args); }
    public static void D(EngineObject? context, string? format, params object?[]? args) { if (lv <= LogLevel.DEBUG) WriteFormat(LogKind.Plain, prefixD, context, format, args); }

    public static void I(string? msg) { if (lv <= LogLevel.INFO) Write(LogKind.Plain, prefixI, msg, null); }
    public static void I(string? msg, EngineObject? context) { if (lv <= LogLevel.INFO) Write(LogKind.Plain, prefixI, msg, context); }
    public static void I(string? format, params object?[]? args) { if (lv <= LogLevel.INFO) WriteFormat(LogKind.Plain, prefixI, null, format, args); }
    public static void I(EngineObject? context, string? format, params object?[]? args) { if (lv <= LogLevel.INFO) WriteFormat(LogKind.Plain, prefixI, context, format, args); }

    public static void W(string? msg) { if (lv <= LogLevel.WARN) Write(LogKind.Warning, prefixW, msg, null); }
    public static void W(string? msg, EngineObject? context) { if (lv <= LogLevel.WARN) Write(LogKind.Warning, prefixW, msg, context); }
    public static void W(string? format, params object?[]? args) { if (lv <= LogLevel.WARN) WriteFormat(LogKind.Warning, prefixW, null, format, args); }
    public static void W(EngineObject? context, string? format, params object?[]? args) { if (lv <= LogLevel.WARN) WriteFormat(LogKind.Warning, prefixW, context, format, args); }

    public static void E(string? msg) => Write(LogKind.Error, prefixE, msg, null);
    public static void E(string? msg, EngineObject? context) => Write(LogKind.Error, prefixE, msg, context);
    public static void E(string? format, params object?[]? args) => WriteFormat(LogKind.Error, prefixE, null, format, args);
    public static void E(EngineObject? context, string? format, params object?[]? args) => WriteFormat(LogKind.Error, prefixE, context, format, args);

    private static void Write(LogKind kind, string prefix, string? msg, EngineObject? context) =>
        EngineLog.Current.Write(kind, prefix + msg, context);

    private static void WriteFormat(LogKind kind, string prefix, EngineObject? context, string? format, object?[]? args) =>
        EngineLog.Current.WriteFormat(kind, context, prefix + format, args);
}
