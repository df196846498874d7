using System.Numerics;
using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>One blit of a recorded frame: material and pass, source and destination by the names they had then, and "offsets" at the draw.</summary>
internal readonly record struct TracedBlit(string Material, int Pass, string From, string To, Vector4 Offsets)
{
    public override string ToString() => $"{Material}/{Pass} {From} -> {To}";
}

/// <summary>Reads the blits of a recorded frame with the temporary names their targets had when they were drawn.</summary>
internal static class BlitTrace
{
    private static readonly int OffsetsId = ShaderIds.Get("offsets");

    /// <summary>The blits inside the device group <paramref name="group"/> (nested groups included).</summary>
    public static List<TracedBlit> In(RenderScene scene, string group)
    {
        var names = new Dictionary<Texture, string>(ReferenceEqualityComparer.Instance);
        var blits = new List<TracedBlit>();
        int depth = 0;
        foreach (RecordedEvent e in scene.Events)
        {
            switch (e.Kind)
            {
                case RecordedEventKind.AllocateTemporary:
                    names[e.Source!] = e.Name!;
                    break;
                case RecordedEventKind.ReleaseTemporary:
                    names.Remove(e.Source!);
                    break;
                case RecordedEventKind.PushGroup when depth > 0 || e.Name == group:
                    depth++;
                    break;
                case RecordedEventKind.PopGroup when depth > 0:
                    depth--;
                    break;
                case RecordedEventKind.Draw when depth > 0 && e.Draw.Kind == DrawKind.Blit:
                    blits.Add(new TracedBlit(e.Draw.Material.Name, e.Draw.Pass, NameOf(names, e.Draw.Source), NameOf(names, e.Targets.Color0),
                        e.Globals!.GetVector(OffsetsId)));
                    break;
            }
        }
        return blits;
    }

    /// <summary>The blits as "material/pass from -> to" lines.</summary>
    public static List<string> Lines(RenderScene scene, string group) => In(scene, group).ConvertAll(b => b.ToString());

    private static string NameOf(Dictionary<Texture, string> names, Texture? texture) =>
        texture is null ? "(none)" : names.TryGetValue(texture, out string? name) ? name : texture.Name;
}
