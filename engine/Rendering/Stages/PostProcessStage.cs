namespace Mirvo.Engine.Rendering;

/// <summary>
/// The engine's own post-processing, for cameras that have it on: the final shader's first pass maps
/// the camera colour to displayable linear values, with the filmic curve when the global keyword
/// "_TONEMAP_ACES_UE4" is on and a plain clamp otherwise.
/// </summary>
internal sealed class PostProcessStage : IPipelineStage
{
    public const int TonemapPass = 0;

    private readonly Material? _final;

    /// <summary>Gives the curve's globals their defaults, so the keyword alone gives a sound curve.</summary>
    public PostProcessStage(Material? final, PropertyStore globals)
    {
        _final = final;
        SetDefault(globals, "_FilmSlope", 0.88f);
        SetDefault(globals, "_FilmToe", 0.55f);
        SetDefault(globals, "_FilmShoulder", 0.26f);
        SetDefault(globals, "_FilmBlackClip", 0f);
        SetDefault(globals, "_FilmWhiteClip", 0.035f);
    }

    public void Render(RenderContext context, in CameraFrame frame)
    {
        if (!frame.PostProcessing || _final is null)
            return;
        CommandList commands = CommandListPool.Get();
        commands.Blit(frame.CameraColor, frame.CameraColor, _final, TonemapPass);
        context.Execute(commands);
        CommandListPool.Release(commands);
    }

    private static void SetDefault(PropertyStore globals, string name, float value)
    {
        int id = ShaderIds.Get(name);
        if (!globals.TryGet(id, out _))
            globals.SetFloat(id, value);
    }
}
