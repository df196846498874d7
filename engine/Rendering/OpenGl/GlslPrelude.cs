using System.Text;

namespace Mirvo.Engine.Rendering;

/// <summary>
/// What the OpenGL device puts before every shader stage, so that engine values reach every shader
/// the same way: the version line, the keyword defines, the engine uniforms, small helpers and the
/// stage's fixed inputs and outputs; then "#line" so that compile errors name the shader file's lines.
/// </summary>
internal static class GlslPrelude
{
    // The camera's values in one block (GlEngineUniforms, binding 0); the object's and the target's per draw.
    private const string EngineUniforms = """
        layout(std140, binding = 0) uniform MirvoEngine
        {
            mat4 _WorldToView;
            mat4 _ViewToClip;
            mat4 _WorldToClip;
            mat4 _ClipToWorld;
            vec4 _CameraPosition;
            vec4 _ClipPlanes;
            vec4 _ScreenPixels;
            vec4 _TimeParams;
            vec4 _MainLightDirection;
            vec4 _MainLightColor;
            vec4 _AmbientColor;
            vec4 _FogColor;
            vec4 _FogParams;
        };
        uniform mat4 _ObjectToWorld;
        uniform mat4 _WorldToObject;
        uniform vec4 _TargetPixels;

        vec3 MirvoApplyFog(vec3 color, float distance)
        {
            float mode = _FogParams.x;
            if (mode < 0.5)
                return color;
            float density = _FogParams.y;
            float visible = mode < 1.5 ? clamp((_FogParams.w - distance) / max(_FogParams.w - _FogParams.z, 1e-4), 0.0, 1.0)
                : mode < 2.5 ? exp(-density * distance)
                : exp(-(density * distance) * (density * distance));
            return mix(_FogColor.rgb, color, visible);
        }

        vec3 MirvoLinearToSrgb(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            return mix(c * 12.92, 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055, step(vec3(0.0031308), c));
        }

        """;

    private const string VertexInputs = """
        layout(location = 0) in vec3 in_Position;
        layout(location = 1) in vec3 in_Normal;
        layout(location = 2) in vec2 in_UV;

        """;

    private const string FragmentOutputs = """
        layout(location = 0) out vec4 out_Color;

        """;

    public static string Build(string stage, IEnumerable<string> keywords, ShaderSource common, ShaderSource code)
    {
        var text = new StringBuilder("#version 430 core\n");
        text.Append("#define MIRVO_").Append(stage.ToUpperInvariant()).Append(" 1\n");
        foreach (string keyword in keywords)
            text.Append("#define ").Append(keyword).Append(" 1\n");
        text.Append(EngineUniforms);
        if (stage == "vertex")
            text.Append(VertexInputs);
        else if (stage == "fragment")
            text.Append(FragmentOutputs);
        if (!common.IsEmpty)
            text.Append("#line ").Append(common.FirstLine).Append('\n').Append(common.Code);
        text.Append("#line ").Append(code.FirstLine).Append('\n').Append(code.Code);
        return text.ToString();
    }
}
