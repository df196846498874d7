namespace Mirvo.Engine.Assets;

/// <summary>
/// What the sources of a package file did when they gave no good copy, one entry per source, and
/// whether a server answered with something that was refused (it did not verify, or was an older
/// build): that is worth an error, while a server that is down is only worth a warning.
/// </summary>
internal sealed class SourceReport
{
    private readonly List<string> _entries = [];

    /// <summary>True when nothing went wrong.</summary>
    public bool IsEmpty => _entries.Count == 0;

    /// <summary>True once a server's answer was refused.</summary>
    public bool Refused { get; private set; }

    /// <summary>Notes a source that failed.</summary>
    public void Add(string entry) => _entries.Add(Clause(entry));

    /// <summary>Notes a server whose answer was refused.</summary>
    public void Refuse(string entry)
    {
        _entries.Add(Clause(entry));
        Refused = true;
    }

    /// <summary><paramref name="text"/> without its closing full stop: entries are joined into one sentence.</summary>
    public static string Clause(string text) => text.TrimEnd().TrimEnd('.');

    /// <summary>Takes over what <paramref name="inner"/> noted, each entry behind <paramref name="prefix"/>, refusals included.</summary>
    public void Include(string prefix, SourceReport inner)
    {
        if (inner.IsEmpty)
            return;
        _entries.Add($"{prefix}: {inner}");
        Refused |= inner.Refused;
    }

    /// <summary>The entries, separated by "; ".</summary>
    public override string ToString() => string.Join("; ", _entries);
}
