using System.Numerics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// Full-screen draws: blits from a source into a destination with a material pass, every pass in
/// order, or the plain copy material; and material passes drawn over whatever is bound (the skybox,
/// the present). The source is "_MainTex".
/// </summary>
internal sealed class Blitter(RenderContext context, TargetResolver resolver)
{
    private static readonly int MainTexId = ShaderIds.Get("_MainTex");

    /// <summary>Material of plain copies ("Hidden/Mirvo/Copy").</summary>
    public Material? CopyMaterial { get; set; }

    /// <summary>Draws <paramref name="from"/> into <paramref name="to"/>; a handle that names nothing skips the blit.</summary>
    public void Blit(in TargetHandle from, in TargetHandle to, Material? material, int pass)
    {
        Texture? source = resolver.ResolveSource(from);
        TargetTexture? destination = resolver.ResolveTarget(to);
        Material? drawWith = material ?? CopyMaterial;
        if (source is null || destination is null || drawWith is null)
            return;
        context.Bind(new BoundTargets { Color0 = destination, ColorCount = 1, Width = destination.Width, Height = destination.Height });
        if (pass >= 0)
        {
            if (pass < drawWith.PassCount)
                DrawBlit(source, drawWith, pass);
            return;
        }
        for (int p = 0; p < drawWith.PassCount; p++)
            DrawBlit(source, drawWith, p);
    }

    /// <summary>Draws <paramref name="source"/> through a material pass into whatever is bound.</summary>
    public void DrawBlit(Texture source, Material material, int pass)
    {
        RenderWorld world = context.World;
        world.Globals.SetTexture(MainTexId, source);
        context.Draw(new DeviceDraw
        {
            Kind = DrawKind.Blit,
            Material = material,
            Pass = pass,
            ObjectToWorld = Matrix4x4.Identity,
            Source = source,
            Globals = world.Globals,
            GlobalKeywords = world.GlobalKeywords,
        });
    }

    /// <summary>Draws a full-screen triangle with a material pass into whatever is bound.</summary>
    public void DrawFullScreen(Material material, int pass)
    {
        RenderWorld world = context.World;
        context.Draw(new DeviceDraw
        {
            Kind = DrawKind.Blit,
            Material = material,
            Pass = pass,
            ObjectToWorld = Matrix4x4.Identity,
            Globals = world.Globals,
            GlobalKeywords = world.GlobalKeywords,
        });
    }
}
