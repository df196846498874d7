// Darkens the source ("_MainTex") towards the screen's corners: nothing inside "_Inner", by
// "_Strength" at "_Outer" and beyond (distances from the centre, 1 at a corner).
shader "Hidden/ScreenVignette"
property _Strength float 0.35
property _Inner float 0.45
property _Outer float 1.1

pass "Vignette"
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
uniform float _Strength;
uniform float _Inner;
uniform float _Outer;
void main()
{
    vec4 c = texture(_MainTex, v_UV);
    float r = length(v_UV - 0.5) * 1.41421356;
    out_Color = vec4(c.rgb * (1.0 - _Strength * smoothstep(_Inner, _Outer, r)), c.a);
}
  end
