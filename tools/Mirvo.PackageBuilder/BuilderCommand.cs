using System.CommandLine;
using System.Security.Cryptography;

namespace Mirvo.PackageBuilder;

/// <summary>
/// The package builder's command line. A build that cannot be made (a module or metadata file that
/// cannot be read, a module that is no assembly, a version that is not a plain name, a key that
/// cannot be read or made) is one "error:" line and exit code 1, and leaves the output folder as it was.
/// </summary>
public static class BuilderCommand
{
    /// <summary>Runs the builder with <paramref name="args"/>; returns the exit code.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var modules = new Option<string[]>("--module") { Description = "A hot-update module (.dll) to put into the package.", Required = true, AllowMultipleArgumentsPerToken = true };
        var metadata = new Option<string[]>("--metadata") { Description = "An assembly whose metadata the package carries for registration.", AllowMultipleArgumentsPerToken = true };
        var outputFolder = new Option<string>("--out") { Description = "The app's output folder.", Required = true };
        var keyPath = new Option<string?>("--key") { Description = "The private signing key (PEM); made when missing. Default: the user's local data." };
        var version = new Option<string?>("--package-version") { Description = "The package version; default: derived from the content." };
        var sequence = new Option<long?>("--sequence") { Description = "The build sequence in the signed manifest; clients never go back to a lower one. Default: the build time in seconds since 1970 (UTC)." };
        sequence.Validators.Add(result =>
        {
            if (result.GetValueOrDefault<long?>() is < 0)
                result.AddError("--sequence must not be negative.");
        });

        var root = new RootCommand("Builds the code package \"Assemblies\" into an app's output folder.") { modules, metadata, outputFolder, keyPath, version, sequence };
        root.SetAction(result =>
        {
            try
            {
                string[] modulePaths = result.GetRequiredValue(modules);
                foreach (string module in modulePaths)
                {
                    if (AssembliesPackage.WhyNotAModule(module) is { } problem)
                        throw new InvalidDataException(problem);
                }
                string key = result.GetValue(keyPath) is { Length: > 0 } given ? given : SigningKeys.DefaultPath;
                using ECDsa signingKey = SigningKeys.LoadOrCreate(key);
                List<PackageInput> inputs = AssembliesPackage.Inputs(modulePaths, result.GetValue(metadata) ?? []);
                string? packageVersion = result.GetValue(version) is { Length: > 0 } v ? v : null;
                long buildSequence = result.GetValue(sequence) ?? DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                BuiltPackage built = AssembliesPackage.Build(inputs, packageVersion, buildSequence, signingKey, result.GetRequiredValue(outputFolder));
                output.WriteLine($"Package {built.Package} {built.Version} (build {built.Sequence}): {built.Files.Count} files.");
                return 0;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException or InvalidDataException)
            {
                error.WriteLine("error: " + e.Message);
                return 1;
            }
        });
        return root.Parse(args).Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
