// The multi-width bloom's composition: the camera image ("_CameraColorTexture") with the summed
// widths ("_MainTex", from "_BlurSum") added by "_LuminanceIntensity".
shader "Hidden/AddBloom"
property _LuminanceIntensity float 0

pass "Add"
  cull off
  ztest always
  zwrite off
  vertex
out vec2 v_UV;
void main()
{
    v_UV = in_UV;
    gl_Position = vec4(in_Position.xy, 0.0, 1.0);
}
  end
  fragment
in vec2 v_UV;
uniform sampler2D _MainTex;
uniform sampler2D _CameraColorTexture;
uniform float _LuminanceIntensity;
void main()
{
    vec4 scene = texture(_CameraColorTexture, v_UV);
    out_Color = vec4(scene.rgb + texture(_MainTex, v_UV).rgb * _LuminanceIntensity, scene.a);
}
  end
