using System.ComponentModel;
using System.Diagnostics;

namespace Mirvo.Engine.Gui;

/// <summary>
/// Finds the GUI's fonts with fontconfig's <c>fc-match</c>, run as a process (no shell).
/// <para>
/// fc-match always answers with some font, so an answer only counts when it is what was asked
/// for: the Latin font must be of the wanted family and have 'A', the CJK fallback must have
/// U+5F53. A missing program, a file that does not exist or fails to load, or a wrong answer
/// gives a <see cref="FontLookup"/> with the reason instead of a font; nothing throws.
/// </para>
/// </summary>
public sealed class FontLocator
{
    /// <summary>The Latin font's family (Debian package fonts-dejavu-core).</summary>
    public const string LatinFamily = "DejaVu Sans";

    /// <summary>The fontconfig pattern of the CJK fallback: any sans-serif font covering U+5F53 (Debian package fonts-droid-fallback).</summary>
    public const string CjkPattern = "sans-serif:charset=5f53";

    // A wedged fontconfig cache rebuild must not hang the engine's start-up.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(10);

    private readonly string _program;

    /// <summary>Uses <paramref name="program"/> (found on PATH unless a path) to answer queries.</summary>
    public FontLocator(string program = "fc-match")
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(program);
        _program = program;
    }

    /// <summary>The Latin font (<see cref="LatinFamily"/>).</summary>
    public FontLookup FindLatin() => Find(LatinFamily, LatinFamily, 'A');

    /// <summary>The CJK fallback font (<see cref="CjkPattern"/>).</summary>
    public FontLookup FindCjk() => Find(CjkPattern, null, 0x5F53);

    /// <summary>
    /// Asks fontconfig for <paramref name="pattern"/> and loads the answer when it is of
    /// <paramref name="family"/> (any family when null) and has a glyph for <paramref name="requiredCodepoint"/>.
    /// </summary>
    public FontLookup Find(string pattern, string? family, int requiredCodepoint)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        string? answer = Query(pattern, out string? problem);
        if (answer is null)
            return FontLookup.Missing(problem!);

        // "%{file}\n%{family}": the family may be a comma-separated list of localised names.
        int newline = answer.IndexOf('\n', StringComparison.Ordinal);
        string file = (newline < 0 ? answer : answer[..newline]).Trim();
        string families = newline < 0 ? string.Empty : answer[(newline + 1)..].Trim();
        if (file.Length == 0)
            return FontLookup.Missing($"{_program} gave no file for '{pattern}'");
        if (family is not null && !HasFamily(families, family))
            return FontLookup.Missing($"{_program} answered '{families}' ({file}) for '{pattern}'");
        if (!File.Exists(file))
            return FontLookup.Missing($"{_program} answered '{file}' for '{pattern}', which does not exist");

        FontFace? face = FontFace.TryLoad(file, out string? loadProblem);
        if (face is null)
            return FontLookup.Missing(loadProblem!);
        if (!face.HasGlyph(requiredCodepoint))
        {
            face.Dispose();
            return FontLookup.Missing($"'{file}' (answered for '{pattern}') has no glyph U+{requiredCodepoint:X4}");
        }
        return new FontLookup(face, null);
    }

    private static bool HasFamily(string families, string family)
    {
        foreach (Range range in families.AsSpan().Split(','))
        {
            if (families.AsSpan()[range].Trim().Equals(family, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private string? Query(string pattern, out string? problem)
    {
        var start = new ProcessStartInfo(_program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}\n%{family}");
        start.ArgumentList.Add(pattern);

        Process process;
        try
        {
            process = Process.Start(start) ?? throw new Win32Exception("no process started");
        }
        catch (Win32Exception e)
        {
            problem = $"cannot run {_program}: {e.Message} (install fontconfig)";
            return null;
        }

        using (process)
        {
            process.StandardInput.Close();
            Task<string> output = process.StandardOutput.ReadToEndAsync();
            Task<string> errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Timeout))
            {
                process.Kill(entireProcessTree: true);
                problem = $"{_program} did not answer for '{pattern}' within {Timeout.TotalSeconds} s";
                return null;
            }
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                problem = $"{_program} failed for '{pattern}' (exit code {process.ExitCode}): {errors.Result.Trim()}";
                return null;
            }
            problem = null;
            return output.Result;
        }
    }
}
