namespace Mirvo.Engine.Rendering;

/// <summary>
/// The engine's own post-processing, for cameras that have it on: the final shader's first pass maps
/// the camera colour to displayable linear values, with the filmic curve when the global keyword
/// "_TONEMAP_ACES_UE4" is on and a plain clamp otherwise.
/// <para>
/// The mapping draws the camera colour into a second target, which then becomes the camera colour
/// (<see cref="CommandList.MoveTemporary"/>): one full-screen pass, no copy. When no queued pass runs
/// after it and the camera colour is as large as what it is presented to, the present draws the
/// mapping together with its own encode and this stage draws nothing.
/// </para>
/// </summary>
internal sealed class PostProcessStage : IPipelineStage
{
    public const int TonemapPass = 0;

    private static readonly int NextColorId = ShaderIds.Get("_CameraColorNext");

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
        CameraState state = context.Current;
        if (state.NextPass == state.Passes.Count && PresentedPixelForPixel(context, frame))
        {
            state.CurveAtPresent = true;
            return;
        }
        Apply(context, frame);
    }

    /// <summary>
    /// Maps the camera colour through the tonemap pass into its next target, which becomes the camera
    /// colour. A tonemap pass that cannot draw (its compile error is logged) leaves the camera colour
    /// as it is: the next target would take its place without ever being drawn.
    /// </summary>
    public void Apply(RenderContext context, in CameraFrame frame)
    {
        if (_final is null || !context.Device.CanDraw(_final, TonemapPass, context.World.GlobalKeywords))
            return;
        CommandList commands = CommandListPool.Get();
        commands.GetTemporary(NextColorId, frame.Target with { DepthBits = 0 });
        commands.Blit(frame.CameraColor, TargetHandle.FromId(NextColorId), _final, TonemapPass);
        commands.MoveTemporary(TargetHandle.FromId(NextColorId), frame.CameraColor);
        context.Execute(commands);
        CommandListPool.Release(commands);
    }

    /// <summary>
    /// True when the present reads the camera colour texel for texel. A camera colour at a render
    /// scale is stretched with filtering, and the mapping is not linear: mapped after the filtering,
    /// an edge between a bright and a dark texel would come out brighter than the mapped texels blend.
    /// </summary>
    private static bool PresentedPixelForPixel(RenderContext context, in CameraFrame frame)
    {
        (int width, int height) = frame.Camera.TargetTexture is { } target
            ? (target.Width, target.Height)
            : (context.World.Pipeline?.WindowWidth ?? 0, context.World.Pipeline?.WindowHeight ?? 0);
        return frame.Target.Width == width && frame.Target.Height == height;
    }

    private static void SetDefault(PropertyStore globals, string name, float value)
    {
        int id = ShaderIds.Get(name);
        if (!globals.TryGet(id, out _))
            globals.SetFloat(id, value);
    }
}
