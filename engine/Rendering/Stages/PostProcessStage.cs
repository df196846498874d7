namespace Mirvo.Engine.Rendering;

/// <summary>
/// The engine's own post-processing, for cameras that have it on: the final shader's first pass maps
/// the camera colour to displayable linear values, with the filmic curve when the global keyword
/// "_TONEMAP_ACES_UE4" is on and a plain clamp otherwise.
/// </summary>
internal sealed class PostProcessStage(Material? final)
{
    public const int TonemapPass = 0;

    public void Render(RenderContext context, in CameraFrame frame)
    {
        if (!frame.PostProcessing || final is null)
            return;
        CommandList commands = CommandListPool.Get();
        commands.Blit(frame.CameraColor, frame.CameraColor, final, TonemapPass);
        context.Execute(commands);
        CommandListPool.Release(commands);
    }
}
