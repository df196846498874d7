namespace Mirvo.Sdk;

/// <summary>
/// The chain of containers that a recursive walk (writing, wrapping, converting) is inside.
/// <para>A value that contains itself, or one nested past <see cref="MaxDepth"/>, fails with a clear
/// error instead of recursing until the stack overflows, which would end the process.</para>
/// </summary>
internal struct JsonNestingPath
{
    /// <summary>The deepest nesting of objects and arrays that is read, written or wrapped.</summary>
    public const int MaxDepth = 64;

    internal const string ContainsItselfMessage = "The JSON value contains itself";
    internal const string TooDeepMessage = "The JSON value is nested deeper than 64 levels";

    private object?[]? containers;
    private int depth;

    /// <summary>Steps into <paramref name="container"/>; throws when it is already on the path or the path is full.</summary>
    public void Enter(object container)
    {
        containers ??= new object?[MaxDepth];
        for (int i = 0; i < depth; i++)
        {
            if (ReferenceEquals(containers[i], container))
                throw new InvalidOperationException(ContainsItselfMessage);
        }
        if (depth == MaxDepth)
            throw new InvalidOperationException(TooDeepMessage);
        containers[depth++] = container;
    }

    /// <summary>Steps back out of the container entered last.</summary>
    public void Exit() => containers![--depth] = null;
}
