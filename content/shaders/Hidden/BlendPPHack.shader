// The highlight blend: the masked, blurred grab ("_MainTex", its alpha the mask) tinted towards
// "_HighColor" by "_HighColorIntensity" where the mask is set.
shader "Hidden/BlendPPHack"
property _HighColor color 0.2 0 0 1
property _HighColorIntensity float 1

pass "Tint"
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
uniform vec4 _HighColor;
uniform float _HighColorIntensity;
void main()
{
    vec4 c = texture(_MainTex, v_UV);
    out_Color = vec4(c.rgb + _HighColor.rgb * _HighColorIntensity * c.a, 1.0);
}
  end
