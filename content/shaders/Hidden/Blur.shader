// One step of the separable blur: a five-tap Gaussian of the source ("_MainTex") along the global
// "offsets" (texture coordinates of the screen, x or y). The blur features set "offsets" before each
// blit and alternate the direction, so two blits give a full 2D blur.
// With the keyword _IS_CIRCLE_MASK the blur is limited to a circle round the image centre of radius
// "_Radius" (in texture coordinates), fading to the unblurred source over "_Feather" beyond it.
// Neither "_MainTex" nor "offsets" is declared: both are globals set just before the draw.
shader "Hidden/Blur"
keywords _IS_CIRCLE_MASK
property _Radius float 0.5
property _Feather float 0.1

pass "Blur"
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
uniform vec4 offsets;
uniform float _Radius;
uniform float _Feather;
void main()
{
    vec2 step = offsets.xy;
    vec4 centre = texture(_MainTex, v_UV);
    vec4 c = centre * 0.4026;
    c += (texture(_MainTex, v_UV + step) + texture(_MainTex, v_UV - step)) * 0.2442;
    c += (texture(_MainTex, v_UV + 2.0 * step) + texture(_MainTex, v_UV - 2.0 * step)) * 0.0545;
#ifdef _IS_CIRCLE_MASK
    float inside = 1.0 - smoothstep(_Radius, _Radius + max(_Feather, 1e-4), distance(v_UV, vec2(0.5)));
    c = mix(centre, c, inside);
#endif
    out_Color = c;
}
  end
