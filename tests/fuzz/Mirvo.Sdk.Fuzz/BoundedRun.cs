using System.Diagnostics;
using System.Text;

namespace Mirvo.Sdk.Fuzz;

/// <summary>
/// Feeds a fixed number of generated and mutated inputs to the target in this process, so the reader
/// can be fuzzed without AFL++. A finding, or an input that runs past the hang limit, is saved to a
/// file in the current folder and ends the run with a non-zero exit code.
/// </summary>
internal static class BoundedRun
{
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    // Shared with the watchdog timer's thread.
    private static long done;
    private static long doneAtLastLook = -1;
    private static string current = "";
    private static int runSeed;

    public static int Run(long count, int seed, string corpus)
    {
        string[] seedTexts = Directory.Exists(corpus)
            ? [.. Directory.EnumerateFiles(corpus).Order(StringComparer.Ordinal).Select(File.ReadAllText)]
            : [];
        var inputs = new RandomInputs(seed, seedTexts);
        var outcomes = new long[Enum.GetValues<ReaderOutcome>().Length];
        runSeed = seed;
        using var watchdog = new Timer(_ => WatchForHang(), null, HangLimit, HangLimit);
        var clock = Stopwatch.StartNew();

        for (long i = 0; i < count; i++)
        {
            string input = inputs.Next();
            Volatile.Write(ref current, input);
            try
            {
                outcomes[(int)ReaderTarget.Run(input)]++;
            }
            catch (Exception error)
            {
                string file = Save("crash", i, input);
                Console.Error.WriteLine($"Input {i} (seed {seed}) failed; saved to {file}:\n{error}");
                return 1;
            }
            Volatile.Write(ref done, i + 1);
        }

        Console.WriteLine(
            $"{count} inputs (seed {seed}) in {clock.Elapsed.TotalSeconds:F1} s: {outcomes[(int)ReaderOutcome.Value]} values, " +
            $"{outcomes[(int)ReaderOutcome.Null]} nulls, {outcomes[(int)ReaderOutcome.BadEscape]} bad escapes; no finding");
        return 0;
    }

    private static void WatchForHang()
    {
        long now = Volatile.Read(ref done);
        if (now != doneAtLastLook)
        {
            doneAtLastLook = now;
            return;
        }
        string file = Save("hang", now, Volatile.Read(ref current));
        Console.Error.WriteLine($"Input {now} (seed {runSeed}) ran past {HangLimit.TotalSeconds} s; saved to {file}");
        Environment.Exit(2);
    }

    private static string Save(string kind, long index, string input)
    {
        string file = Path.GetFullPath($"{kind}-{runSeed}-{index}.txt");
        File.WriteAllText(file, input, new UTF8Encoding(false));
        return file;
    }
}
