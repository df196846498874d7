namespace Mirvo.Sdk.Fuzz;

/// <summary>How one input ended, for the bounded run's summary.</summary>
internal enum ReaderOutcome
{
    /// <summary>The text read as a value.</summary>
    Value,

    /// <summary>The text read as null: JSON null or malformed.</summary>
    Null,

    /// <summary>The text had a "\u" escape without four hexadecimal digits (the reader's one documented error).</summary>
    BadEscape,
}
