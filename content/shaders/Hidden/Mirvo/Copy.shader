// The engine's plain copy: the source ("_MainTex") unchanged into the bound target.
shader "Hidden/Mirvo/Copy"
property _MainTex texture white

pass "Copy"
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
void main()
{
    out_Color = texture(_MainTex, v_UV);
}
  end
