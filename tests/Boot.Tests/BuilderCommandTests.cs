/*
 * Runs the package builder's command in process and checks its exit code, its two text streams and
 * the files it leaves behind. Each test case works in a folder of its own under the temp path,
 * made by the constructor and deleted with its content by Dispose, so keys and packages of one
 * case cannot reach another. The failure cases first build a good 1.0 package and then spoil one
 * argument of a 2.0 build; the key test follows the path that succeeds. Both go through Run, which
 * collects what the command writes as strings.
 */
using Mirvo.PackageBuilder;

namespace Mirvo.Boot.Tests;

/// <summary>The package builder's command line, as someone pushing an update runs it.</summary>
public sealed class BuilderCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "mirvo-builder-" + Guid.NewGuid().ToString("N"));

    public BuilderCommandTests() => Directory.CreateDirectory(_root);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("a module that is not there", "the module '{root}/missing/Pelk.dll' cannot be read: ")]
    [InlineData("a module that is no assembly", "'{root}/Pelk.dll' is not an assembly, so it cannot be a module.")]
    [InlineData("a metadata file that is not there", "Could not find file '{root}/Missing.dll'.")]
    [InlineData("a version that is no plain name", "'1.0 beta' is not a plain version text.")]
    [InlineData("a key file that holds no key", "No supported key formats were found.")]
    public void A_build_that_cannot_be_made_is_one_error_line_and_leaves_the_package_that_was_there(string @case, string message)
    {
        string key = Path.Combine(_root, "key.pem");
        string output = Path.Combine(_root, "out");
        // This build must succeed first: it creates the key file that the second build reuses, and
        // the 1.0 package that has to survive the failure.
        Assert.Equal(0, Run(out _, out _, "--module", BootHarness.ModulePath("Pelk"), "--key", key, "--package-version", "1.0", "--out", output));
        // The cases below replace values by position, so the order counts: 1 is the module path, 3
        // the key path and 5 the version.
        string[] args = ["--module", BootHarness.ModulePath("Pelk"), "--key", key, "--package-version", "2.0", "--out", output];
        switch (@case)
        {
            case "a module that is not there":
                args[1] = Path.Combine(_root, "missing", "Pelk.dll");
                break;
            case "a module that is no assembly":
                args[1] = Path.Combine(_root, "Pelk.dll");
                File.WriteAllText(args[1], "not an assembly");
                break;
            case "a metadata file that is not there":
                args = [.. args, "--metadata", Path.Combine(_root, "Missing.dll")];
                break;
            case "a version that is no plain name":
                args[5] = "1.0 beta";
                break;
            // Takes the key case and also any text that matches no label above, so a new row of
            // data needs its own label here.
            default:
                args[3] = Path.Combine(_root, "not-a-key.pem");
                File.WriteAllText(args[3], "not a key");
                break;
        }

        int code = Run(out string written, out string errors, args);

        Assert.Equal(1, code);
        Assert.Empty(written);
        // Dropping empty pieces removes the one after the final line break, so Single proves that
        // one line was written. Only its start is compared, because the system's own wording may
        // follow the expected text.
        string line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: " + message.Replace("{root}", _root, StringComparison.Ordinal), line, StringComparison.Ordinal);
        Assert.Equal("1.0", File.ReadAllText(Path.Combine(output, "sorrelby", "Assemblies", "Assemblies.version")));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_key_made_on_first_build_is_readable_by_its_owner_only()
    {
        // The "keys" folder does not exist yet, so the build has to create it along with the key.
        string key = Path.Combine(_root, "keys", "signing.pem");

        int code = Run(out string written, out string errors, "--module", BootHarness.ModulePath("Pelk"), "--key", key, "--package-version", "1.0", "--sequence", "5", "--out", _root);

        Assert.Equal(0, code);
        Assert.Empty(errors);
        Assert.Equal("Package Assemblies 1.0 (build 5): 4 files.", written.Trim());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(key));
        // A temporary or second file left beside the key would fail here.
        Assert.Equal([key], Directory.GetFiles(Path.GetDirectoryName(key)!));
    }

    private static int Run(out string output, out string error, params string[] args)
    {
        var outWriter = new StringWriter();
        var errorWriter = new StringWriter();
        int code = BuilderCommand.Run(args, outWriter, errorWriter);
        output = outWriter.ToString();
        error = errorWriter.ToString();
        return code;
    }
}
