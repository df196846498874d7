using Mirvo.Engine.Mathematics;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// What executes a frame's resolved commands: <see cref="GlDevice"/> on OpenGL, or
/// <see cref="RecordingDevice"/>, which only remembers them so that tests can see what a frame did.
/// <para>Targets and properties arrive resolved; the device creates GPU resources on first use.</para>
/// </summary>
public interface IGraphicsDevice : IDisposable
{
    /// <summary>Starts a frame for a window of the given size in pixels.</summary>
    void BeginFrame(int windowWidth, int windowHeight);

    void BindTargets(in BoundTargets targets);

    /// <summary>Clears the bound targets' depth (to <paramref name="clearDepth"/>) and/or colour (to <paramref name="clearColor"/>).</summary>
    void Clear(bool depth, bool color, Color clearColor, float clearDepth);

    void Draw(in DeviceDraw draw);

    /// <summary>
    /// Whether pass <paramref name="pass"/> of <paramref name="material"/> can draw with these global
    /// keywords: on OpenGL, whether its program compiles (a failure is logged once, as by a draw).
    /// </summary>
    bool CanDraw(Material material, int pass, KeywordSet globalKeywords);

    /// <summary>Copies the colour of one target into another of the same size and format.</summary>
    void CopyColor(TargetTexture source, TargetTexture destination);

    /// <summary>Copies depth between two depth targets of the same size.</summary>
    void CopyDepth(TargetTexture source, TargetTexture destination);

    /// <summary>Runs a compute kernel with the shader's own values, then the globals.</summary>
    void Dispatch(ComputeShader shader, int kernel, int groupsX, int groupsY, int groupsZ, PropertyStore globals);

    /// <summary>
    /// Told when the camera's temporary <paramref name="id"/> is given <paramref name="texture"/>, also
    /// again with an equal descriptor (the same texture). The OpenGL device has nothing to do then.
    /// </summary>
    void TemporaryAllocated(int id, TargetTexture texture);

    /// <summary>Told when the temporary <paramref name="id"/> lets <paramref name="texture"/> go back to the pool.</summary>
    void TemporaryReleased(int id, TargetTexture texture);

    /// <summary>Opens a named group of commands (a debug group on OpenGL).</summary>
    void PushGroup(string name);

    void PopGroup();

    /// <summary>Starts measuring the GPU time of a pass or built-in stage; every call is closed by <see cref="EndPassTiming"/>.</summary>
    void BeginPassTiming(string camera, string pass);

    void EndPassTiming();

    /// <summary>The stage and pass times of the latest frame whose measurements are complete.</summary>
    IReadOnlyList<PassTiming> PassTimings { get; }

    /// <summary>What the device supports for <paramref name="format"/>.</summary>
    FormatSupport GetFormatSupport(TextureFormat format);

    /// <summary>Hands what was scheduled so far to the hardware.</summary>
    void Flush();

    /// <summary>Frees what the device made for a target the pool dropped.</summary>
    void DestroyTexture(TargetTexture texture);

    void EndFrame();
}
