/*
 * Tests how `CodeModules` registers supplementary metadata and loads assemblies from bytes. The
 * registration theory passes in malformed bytes, the engine's own file and tiny assemblies that
 * MakeImage builds in memory, and compares the answer with a named result. The loading test loads
 * this test assembly a second time and compares type identities between the two copies.
 */
using System.Reflection;
using System.Reflection.Emit;
using Mirvo.Engine.CodeModules;

namespace Mirvo.Engine.Tests.Assets;

public sealed class CodeModulesTests
{
    private static readonly byte[] EngineImage = File.ReadAllBytes(typeof(Engine).Assembly.Location);

    /// <summary>Read through a copy of this assembly loaded as a module: which engine type it sees.</summary>
    public static Type EngineType() => typeof(Engine);

    /// <summary>
    /// An image from MakeImage("Mirvo.Engine") shares just its name with the loaded engine, so mode
    /// 0 answers BuildMismatch where mode 1 accepts it.
    /// </summary>
    public static TheoryData<string, byte[], int, MetadataResult> Registrations => new()
    {
        { "unknown mode", EngineImage, 7, MetadataResult.UnknownMode },
        { "no image", [1, 2, 3], 1, MetadataResult.NotAnImage },
        { "empty", [], 1, MetadataResult.NotAnImage },
        { "not loaded", MakeImage("NeverLoaded"), 1, MetadataResult.NoSuchModuleLoaded },
        { "other build, exact", MakeImage("Mirvo.Engine"), 0, MetadataResult.BuildMismatch },
        { "other build, superset", MakeImage("Mirvo.Engine"), 1, MetadataResult.OK },
        { "same build, exact", EngineImage, 0, MetadataResult.OK },
    };

    [Theory]
    [MemberData(nameof(Registrations))]
    public void Metadata_registration_answers_with_a_named_result(string what, byte[] image, int mode, MetadataResult expected)
    {
        // Two rows succeed for the same module name, so they must not share an instance: the later
        // one would meet AlreadyRegistered.
        var modules = new CodeModules.CodeModules();

        Assert.True(expected == modules.RegisterSupplementaryMetadata(image, (MetadataMode)mode), what);
        if (expected == MetadataResult.OK)
            Assert.Equal(MetadataResult.AlreadyRegistered, modules.RegisterSupplementaryMetadata(image, MetadataMode.Superset));
    }

    [Fact]
    public void A_module_loaded_from_bytes_sees_our_own_types()
    {
        var modules = new CodeModules.CodeModules();

        Assembly loaded = modules.Load(File.ReadAllBytes(typeof(CodeModulesTests).Assembly.Location));

        Type copy = loaded.GetType(typeof(CodeModulesTests).FullName!)!;
        // Distinct Type objects under one full name show that the bytes became a second assembly;
        // the next check shows that its engine reference still resolved to the engine already
        // loaded.
        Assert.NotSame(typeof(CodeModulesTests), copy);
        Assert.Same(typeof(Engine), copy.GetMethod(nameof(EngineType))!.Invoke(null, null));
        Assert.Same(loaded, Assert.Single(modules.Loaded));
        Assert.Throws<BadImageFormatException>(() => modules.Load([0x4D, 0x5A, 0]));
    }

    private static byte[] MakeImage(string name)
    {
        // A PersistedAssemblyBuilder can be saved to a stream, so the image never has to be loaded
        // or touch the disk.
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        builder.DefineDynamicModule(name).DefineType("Empty", TypeAttributes.Public).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }
}
