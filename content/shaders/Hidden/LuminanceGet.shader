// The bright parts of the source ("_MainTex"): each colour scaled by how far its brightest channel
// rises above "_LuminanceThreshold", so that everything at or below it is black.
shader "Hidden/LuminanceGet"
property _LuminanceThreshold float 0

pass "Luminance"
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
uniform float _LuminanceThreshold;
void main()
{
    vec3 c = texture(_MainTex, v_UV).rgb;
    float brightest = max(c.r, max(c.g, c.b));
    float kept = max(brightest - _LuminanceThreshold, 0.0) / max(brightest, 1e-4);
    out_Color = vec4(c * kept, 1.0);
}
  end
