/*
 * Checks WindowTargetCheck against the limits of the GL device in use. All GL work happens inside
 * gl.Run, which hands the results back for the assertions.
 */
using Mirvo.Engine.Platform;
using Mirvo.Tests.Shared;
using Silk.NET.OpenGL;

namespace Mirvo.Engine.Tests.Platform;

[Collection(OpenGlCollection.Name)]
public sealed class WindowTargetCheckTests(OffscreenGl gl)
{
    [Fact]
    public void A_size_beyond_the_device_limit_is_refused_naming_the_limit_and_a_usual_one_passes()
    {
        (int limit, string? beyond, string? tall, string? usual, GLEnum error) = gl.Run(window =>
        {
            GL g = window.Gl;
            // The smaller limit counts, because a size must fit both.
            int max = Math.Min(g.GetInteger(GetPName.MaxTextureSize), g.GetInteger(GetPName.MaxRenderbufferSize));
            // Tuple items are evaluated left to right, so GetError comes last and covers all three
            // checks.
            return (max, WindowTargetCheck.Problem(g, max + 1, 16), WindowTargetCheck.Problem(g, 16, max + 1),
                WindowTargetCheck.Problem(g, 1920, 1080), g.GetError());
        });

        Assert.Contains($"{limit + 1}x16 is beyond this GL device's limit of {limit} pixels per side", beyond);
        Assert.Contains($"limit of {limit} pixels", tall);
        Assert.Null(usual);
        Assert.Equal(GLEnum.NoError, error);
    }
}
