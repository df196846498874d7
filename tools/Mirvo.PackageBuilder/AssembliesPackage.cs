using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Mirvo.Boot;
using Mirvo.Engine.Assets;

namespace Mirvo.PackageBuilder;

/// <summary>
/// Builds the code package "Assemblies" into an app's output folder: the modules under
/// "Assets/Assemblies/Dlls/", the metadata files and their list under "Assets/Assemblies/AotMetas/",
/// all stored in the offset layout; then the shipped-file list and the public key as built-in resources.
/// </summary>
public static class AssembliesPackage
{
    public const string Name = "Assemblies";

    /// <summary>The package's inputs. Metadata names are the files' names ("Mirvo.Engine.dll"); <paramref name="listNames"/>, when given, is written as the list instead.</summary>
    public static List<PackageInput> Inputs(IEnumerable<string> modulePaths, IEnumerable<string> metadataPaths, IReadOnlyList<string>? listNames = null)
    {
        var inputs = new List<PackageInput>();
        var names = new List<string>();
        foreach (string path in metadataPaths)
        {
            string name = Path.GetFileName(path);
            names.Add(name);
            inputs.Add(PackageInput.FromFile($"Assets/Assemblies/AotMetas/{name}.bytes", path));
        }
        inputs.Insert(0, PackageInput.FromBytes("Assets/Assemblies/AotMetas/AOTDllList.json", JsonSerializer.SerializeToUtf8Bytes(listNames ?? names)));
        foreach (string path in modulePaths)
            inputs.Add(PackageInput.FromFile($"Assets/Assemblies/Dlls/{Path.GetFileNameWithoutExtension(path)}.dll.bytes", path));
        return inputs;
    }

    /// <summary>
    /// Why the file at <paramref name="path"/> cannot go into the package as a module (it cannot be
    /// read, or it is no assembly image), or null when it can. A package with such a module would
    /// only fail on the player's device.
    /// </summary>
    public static string? WhyNotAModule(string path)
    {
        try
        {
            using var pe = new PEReader(File.OpenRead(path));
            return pe.HasMetadata && pe.GetMetadataReader().IsAssembly ? null : $"'{path}' is not an assembly, so it cannot be a module.";
        }
        catch (BadImageFormatException)
        {
            return $"'{path}' is not an assembly, so it cannot be a module.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the module '{path}' cannot be read: {e.Message}";
        }
    }

    /// <summary>
    /// Writes the package to <paramref name="outputFolder"/>/sorrelby/Assemblies/ and, in
    /// <paramref name="outputFolder"/>/content/resources/, "BuildinFileManifest.json" (every file
    /// written, as shipped) and "PackagePublicKey.pem".
    /// </summary>
    public static BuiltPackage Build(IReadOnlyList<PackageInput> inputs, string? version, long sequence, ECDsa signingKey, string outputFolder)
    {
        BuiltPackage built = PackageWriter.Write(Name, version, sequence, inputs, new FileOffsetEncryption(), signingKey, Path.Combine(outputFolder, StreamingAssetsDefine.RootFolderName));
        string resources = Path.Combine(outputFolder, "content", "resources");
        Directory.CreateDirectory(resources);
        var shipped = new BuildinFileManifest();
        shipped.BuildinFiles.AddRange(built.Files);
        File.WriteAllText(Path.Combine(resources, "BuildinFileManifest.json"), shipped.ToJson(), new UTF8Encoding(false));
        File.WriteAllText(Path.Combine(resources, PackageNames.PublicKeyResource + ".pem"), SigningKeys.PublicPem(signingKey), new UTF8Encoding(false));
        return built;
    }
}
