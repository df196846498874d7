using System.CommandLine;
using System.Security.Cryptography;
using Mirvo.PackageBuilder;

var modules = new Option<string[]>("--module") { Description = "A hot-update module (.dll) to put into the package.", Required = true, AllowMultipleArgumentsPerToken = true };
var metadata = new Option<string[]>("--metadata") { Description = "An assembly whose metadata the package carries for registration.", AllowMultipleArgumentsPerToken = true };
var output = new Option<string>("--out") { Description = "The app's output folder.", Required = true };
var keyPath = new Option<string?>("--key") { Description = "The private signing key (PEM); made when missing. Default: the user's local data." };
var version = new Option<string?>("--package-version") { Description = "The package version; default: derived from the content." };

var root = new RootCommand("Builds the code package \"Assemblies\" into an app's output folder.") { modules, metadata, output, keyPath, version };
root.SetAction(result =>
{
    string key = result.GetValue(keyPath) is { Length: > 0 } given ? given : SigningKeys.DefaultPath;
    using ECDsa signingKey = SigningKeys.LoadOrCreate(key);
    List<PackageInput> inputs = AssembliesPackage.Inputs(result.GetRequiredValue(modules), result.GetValue(metadata) ?? []);
    string? packageVersion = result.GetValue(version) is { Length: > 0 } v ? v : null;
    BuiltPackage built = AssembliesPackage.Build(inputs, packageVersion, signingKey, result.GetRequiredValue(output));
    Console.WriteLine($"Package {built.Package} {built.Version}: {built.Files.Count} files.");
    return 0;
});
return root.Parse(args).Invoke();
