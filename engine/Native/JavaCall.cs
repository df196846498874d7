namespace Mirvo.Engine.Native;

/// <summary>One static call that reached a scripted stand-in: the method and its arguments as texts.</summary>
public sealed record JavaCall(string Method, IReadOnlyList<string?> Arguments)
{
    /// <summary>The module name of a call entry or init entry call (the first argument), or null.</summary>
    public string? Module => Method is DesktopSdk.CallEntry or DesktopSdk.InitEntry && Arguments.Count > 0 ? Arguments[0] : null;

    /// <summary>The function name of a call entry call, <see cref="DesktopSdk.InitEntry"/> for an init entry call, or null.</summary>
    public string? Function => Method switch
    {
        DesktopSdk.CallEntry when Arguments.Count > 1 => Arguments[1],
        DesktopSdk.InitEntry => DesktopSdk.InitEntry,
        _ => null,
    };

    /// <summary>The JSON text of a call entry or init entry call (its last argument), or null.</summary>
    public string? Data => Method is DesktopSdk.CallEntry or DesktopSdk.InitEntry && Arguments.Count > 0 ? Arguments[^1] : null;

    public override string ToString() => $"{Method}({string.Join(", ", Arguments)})";
}
