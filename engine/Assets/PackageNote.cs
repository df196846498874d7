using Mirvo.Engine.Logging;

namespace Mirvo.Engine.Assets;

/// <summary>A line for the engine log, made on a worker thread and written by the thread that asked.</summary>
internal readonly record struct PackageNote(LogKind Kind, string Text);
