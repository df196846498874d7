// The mask blur of the highlight blend: passes the blurred screen grab ("_MainTex") through and puts
// in alpha how much of the highlight an area takes, rising from the picture's centre to its edges.
shader "Hidden/PPBlurMask"
property _MaskInner float 0.25
property _MaskOuter float 0.75

pass "Mask"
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
uniform float _MaskInner;
uniform float _MaskOuter;
void main()
{
    vec3 c = texture(_MainTex, v_UV).rgb;
    float edge = smoothstep(_MaskInner, _MaskOuter, distance(v_UV, vec2(0.5)) * 1.41421356);
    out_Color = vec4(c, edge);
}
  end
