// The after-rendering blend: the camera image ("_CameraColorTexture") with the blurred bright parts
// ("_MainTex") added by "_LuminanceIntensity".
// "_CameraColorTexture" is not declared: it is the camera's own target, named for every draw.
shader "Hidden/BlendPP"
property _LuminanceIntensity float 0

pass "Blend"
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
    vec3 glow = texture(_MainTex, v_UV).rgb;
    out_Color = vec4(scene.rgb + glow * _LuminanceIntensity, scene.a);
}
  end
