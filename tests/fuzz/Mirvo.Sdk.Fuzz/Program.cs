/*
 * Picks by the first argument how texts reach ReaderTarget.Run: with no arguments SharpFuzz's
 * AFL++ loop supplies them, --replay reads them from the named files, and --random hands a count,
 * a seed and a corpus folder to BoundedRun. Arguments that fit none of these forms go to Fail,
 * which prints the usage to standard error and gives exit code 64.
 */
using System.Globalization;
using SharpFuzz;

namespace Mirvo.Sdk.Fuzz;

/// <summary>The fuzz harness of the SDK's JSON reader: AFL++ target, bounded in-process run, or replay of saved inputs.</summary>
internal static class Program
{
    private const string Usage =
        """
        Mirvo.Sdk.Fuzz                                   run as the AFL++ target (after instrumenting Mirvo.Sdk.dll)
        Mirvo.Sdk.Fuzz --random N [--seed S] [--corpus DIR]
                                                         feed N generated and mutated inputs in this process
        Mirvo.Sdk.Fuzz --replay FILE...                  run saved inputs (AFL++ findings, crash or hang files)
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Fuzzer.OutOfProcess.Run(text => ReaderTarget.Run(text));
            return 0;
        }
        if (args[0] == "--replay" && args.Length > 1)
        {
            // Nothing is caught here, so a file that yields a finding ends the process and the
            // files after it do not run.
            foreach (string file in args[1..])
                Console.WriteLine($"{file}: {ReaderTarget.Run(File.ReadAllText(file))}");
            return 0;
        }
        if (args[0] == "--random" && args.Length > 1 && long.TryParse(args[1], CultureInfo.InvariantCulture, out long count))
        {
            int seed = 1;
            string corpus = Path.Combine(AppContext.BaseDirectory, "corpus");
            // Options are read as name and value pairs, hence the step of two; a repeated option
            // keeps its last value.
            for (int i = 2; i + 1 < args.Length; i += 2)
            {
                if (args[i] == "--seed" && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int given))
                    seed = given;
                else if (args[i] == "--corpus")
                    corpus = args[i + 1];
                else
                    return Fail();
            }
            return BoundedRun.Run(count, seed, corpus);
        }
        return Fail();
    }

    private static int Fail()
    {
        Console.Error.WriteLine(Usage);
        return 64;
    }
}
