using Mirvo.Engine.Rendering;
using Mirvo.Tests.Shared;

namespace Mirvo.Render.Tests;

/// <summary>
/// A recorded frame inside one device group as short texts, with every target named by the temporary
/// it was lent to at that moment and every draw by its shader and pass: "get Temp1 160x90 Rgba16F",
/// "release Temp1", "_CameraColorTexture -> Temp1 copy", "Temp1 -> Temp2 Hidden/GaussianBlur:0".
/// </summary>
internal static class RecordedSteps
{
    public static List<string> In(RenderScene scene, string group) => In(scene.Events, group, _ => null);

    /// <summary>As <see cref="In(RenderScene, string)"/>, each draw followed by what <paramref name="note"/> says of it, when anything.</summary>
    public static List<string> In(IReadOnlyList<RecordedEvent> events, string group, Func<RecordedEvent, string?> note)
    {
        var names = new Dictionary<Texture, string>(ReferenceEqualityComparer.Instance);
        var steps = new List<string>();
        int depth = 0;
        foreach (RecordedEvent e in events)
        {
            if (e.Kind == RecordedEventKind.AllocateTemporary && e.Source is not null)
                names[e.Source] = e.Name!;
            else if (e.Kind == RecordedEventKind.ReleaseTemporary && e.Source is not null)
                names.Remove(e.Source);
            if (e.Kind == RecordedEventKind.PushGroup && (depth > 0 || e.Name == group))
            {
                depth++;
                continue;
            }
            if (e.Kind == RecordedEventKind.PopGroup && depth > 0)
            {
                depth--;
                continue;
            }
            if (depth == 0)
                continue;
            switch (e.Kind)
            {
                case RecordedEventKind.AllocateTemporary:
                    steps.Add($"get {e.Name} {e.Desc.Width}x{e.Desc.Height} {e.Desc.Format}");
                    break;
                case RecordedEventKind.ReleaseTemporary:
                    steps.Add($"release {e.Name}");
                    break;
                case RecordedEventKind.Draw:
                    string shader = e.Draw.Material.Shader.Name;
                    string material = shader == "Hidden/Mirvo/Copy" ? "copy" : $"{shader}:{e.Draw.Pass}";
                    string step = $"{NameOf(e.Draw.Source, names)} -> {NameOf(e.Targets.Color0, names)} {material}";
                    steps.Add(note(e) is { } extra ? $"{step} {extra}" : step);
                    break;
            }
        }
        return steps;
    }

    private static string NameOf(Texture? texture, Dictionary<Texture, string> names) =>
        texture is null ? "(none)" : names.TryGetValue(texture, out string? name) ? name : texture.Name;
}
