/*
 * Checks what a command list does while it is being recorded, before anything executes it: mesh
 * draws with missing arguments throw at the call, and integers come back unchanged from the
 * recorded command.
 */
using System.Numerics;
using Mirvo.Engine.Rendering;

namespace Mirvo.Engine.Tests.Rendering;

public sealed class CommandListTests
{
    [Fact]
    public void A_mesh_draw_without_mesh_or_material_is_refused_when_recorded()
    {
        using var scene = new RecordingScene();
        var commands = new CommandList();
        var material = new Material(scene.TwoPass);

        Assert.Throws<ArgumentNullException>(() => commands.DrawMesh(null!, Matrix4x4.Identity, material));
        Assert.Throws<ArgumentNullException>(() => commands.DrawMesh(BuiltinMeshes.Quad, Matrix4x4.Identity, null!));
        // A refused draw must leave nothing behind, so the throw has to come before the command is
        // added.
        Assert.Equal(0, commands.Count);
    }

    [Theory]
    [InlineData(16777217)]   // 2^24 + 1: the first int a float cannot hold
    [InlineData(0x7FFFFFFF)] // a bit mask
    [InlineData(-5)]
    public void Int_values_are_recorded_exactly(int value)
    {
        var commands = new CommandList();
        commands.SetGlobalInt(ShaderIds.Get("_Mask"), value);

        // Stored as a float, 16777217 would come back as 16777216.
        Assert.Equal(value, commands.Commands[0].Value.Int);
        Assert.Equal(value, PropertyValue.OfInt(value).Int);
    }
}
