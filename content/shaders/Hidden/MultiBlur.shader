// Adds a quarter of one width of the multi-width bloom ("_MainTex") to what the bound target holds,
// so that the four widths of a blur step average in "_BlurSum".
shader "Hidden/MultiBlur"

pass "Accumulate"
  cull off
  ztest always
  zwrite off
  blend One One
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
void main()
{
    out_Color = vec4(texture(_MainTex, v_UV).rgb * 0.25, 0.25);
}
  end
