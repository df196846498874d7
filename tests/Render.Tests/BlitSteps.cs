using Mirvo.Engine.Rendering;

namespace Mirvo.Render.Tests;

/// <summary>
/// A recorded frame as short texts, every texture named by the temporary it was lent to at that
/// moment: "get _TempRT 320x180" and "release _TempRT" for the temporaries a test follows ("free" when
/// the pipeline lets it go at camera end), "clear _SourceTexture" for clears of them, and each blit
/// inside one device group as "_CameraColorTexture -> _TempRT Test/Blit:0" ("copy" for a plain copy).
/// </summary>
internal static class BlitSteps
{
    public static List<string> Of(IReadOnlyList<RecordedEvent> events, string group, params string[] followed)
    {
        var names = new Dictionary<Texture, string>(ReferenceEqualityComparer.Instance);
        var steps = new List<string>();
        int depth = 0, groups = 0;
        foreach (RecordedEvent e in events)
        {
            switch (e.Kind)
            {
                case RecordedEventKind.AllocateTemporary:
                    names[e.Source!] = e.Name!;
                    if (followed.Contains(e.Name))
                        steps.Add($"get {e.Name} {e.Desc.Width}x{e.Desc.Height}");
                    break;
                case RecordedEventKind.ReleaseTemporary:
                    names.Remove(e.Source!);
                    if (followed.Contains(e.Name))
                        steps.Add(groups > 0 ? $"release {e.Name}" : $"free {e.Name}");
                    break;
                case RecordedEventKind.Clear when e.Targets.Color0 is { } cleared && followed.Contains(NameOf(cleared, names)):
                    steps.Add($"clear {NameOf(cleared, names)}");
                    break;
                case RecordedEventKind.PushGroup:
                    groups++;
                    if (depth > 0 || e.Name == group)
                        depth++;
                    break;
                case RecordedEventKind.PopGroup:
                    groups--;
                    if (depth > 0)
                        depth--;
                    break;
                case RecordedEventKind.Draw when depth > 0:
                    string shader = e.Draw.Material.Shader.Name;
                    string drawnWith = shader == "Hidden/Mirvo/Copy" ? "copy" : $"{shader}:{e.Draw.Pass}";
                    steps.Add($"{NameOf(e.Draw.Source, names)} -> {NameOf(e.Targets.Color0, names)} {drawnWith}");
                    break;
            }
        }
        return steps;
    }

    private static string NameOf(Texture? texture, Dictionary<Texture, string> names) =>
        texture is null ? "(none)" : names.TryGetValue(texture, out string? name) ? name : texture.Name;
}
