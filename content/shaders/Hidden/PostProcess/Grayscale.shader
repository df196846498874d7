// Blends the source towards its Rec. 709 luminance. Colours are linear here, so the weights apply
// directly; _Blend 0 returns the source unchanged, 1 gives pure grey.
// "_MainTex" is not declared: the renderer sets it as a global just before it draws, and a declared
// property would shadow the global with its default.
shader "Hidden/PostProcess/Grayscale"
property _Blend float 0

pass "Grayscale"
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
uniform float _Blend;
void main()
{
    vec4 c = texture(_MainTex, v_UV);
    float luminance = dot(c.rgb, vec3(0.2126, 0.7152, 0.0722));
    out_Color = vec4(mix(c.rgb, vec3(luminance), clamp(_Blend, 0.0, 1.0)), c.a);
}
  end
