// One step of a Kawase blur: the mean of four bilinear taps on the diagonals, "_offset" source texels
// from the pixel in x and y. Each step of the chain samples farther out than the one before.
// "_MainTex" and "_offset" are not declared: the blit sets the source, the pass sets the offset.
shader "Hidden/KawaseBlur"

pass "Kawase"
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
uniform float _offset;
void main()
{
    vec2 d = _offset / vec2(textureSize(_MainTex, 0));
    out_Color = 0.25 * (texture(_MainTex, v_UV + vec2(-d.x, -d.y)) + texture(_MainTex, v_UV + vec2(d.x, -d.y))
        + texture(_MainTex, v_UV + vec2(-d.x, d.y)) + texture(_MainTex, v_UV + vec2(d.x, d.y)));
}
  end
