using System.Numerics;
using Mirvo.Engine;
using Mirvo.Engine.Rendering;

namespace Mirvo.Render;

/// <summary>
/// The separable blur step the screen-grab blurs, the after-rendering blend and the multi-width bloom
/// share: four blits with the blur material (every pass of it) between two scratch targets, along the
/// global "offsets" set to (x/width, 0), (0, y/height), (2x/width, 0) and (0, 2y/height), so that the
/// result lies in the target where the step began. Width and height are the screen's size in pixels,
/// x and y the blur amount in screen pixels.
/// </summary>
internal static class SeparableBlurStep
{
    private const string Offsets = "offsets";

    /// <summary>
    /// Records one step from <paramref name="start"/> through <paramref name="other"/> and back. With
    /// <paramref name="accumulate"/> set, every blur blit is followed by a blit of its result into it
    /// with <paramref name="accumulateMaterial"/> (every pass); the multi-width bloom sums its widths so.
    /// </summary>
    public static void Record(CommandList commands, TargetHandle start, TargetHandle other, Material? blur, Vector2 amount, Vector2 screen,
        TargetHandle accumulate = default, Material? accumulateMaterial = null)
    {
        Blit(commands, new Vector4(amount.X / screen.X, 0, 0, 0), start, other, blur, accumulate, accumulateMaterial);
        Blit(commands, new Vector4(0, amount.Y / screen.Y, 0, 0), other, start, blur, accumulate, accumulateMaterial);
        Blit(commands, new Vector4(2 * amount.X / screen.X, 0, 0, 0), start, other, blur, accumulate, accumulateMaterial);
        Blit(commands, new Vector4(0, 2 * amount.Y / screen.Y, 0, 0), other, start, blur, accumulate, accumulateMaterial);
    }

    /// <summary>The screen's size in pixels as floats, at least one pixel each, for the offsets.</summary>
    public static Vector2 ScreenSize(Display display) => new(Math.Max(1, display.Width), Math.Max(1, display.Height));

    private static void Blit(CommandList commands, Vector4 offsets, TargetHandle from, TargetHandle to, Material? blur, TargetHandle accumulate, Material? accumulateMaterial)
    {
        commands.SetGlobalVector(Offsets, offsets);
        commands.Blit(from, to, blur);
        if (accumulate.Kind != TargetHandleKind.None)
            commands.Blit(to, accumulate, accumulateMaterial);
    }
}
