// The test blur's two passes: pass 0 blurs the source ("_MainTex") along x, pass 1 along y, with a
// 9-tap Gaussian whose taps lie "_FocusPower" / 10 source texels apart (0 leaves the source as it is).
// The blur's scratch target is point-filtered, so the taps filter bilinearly themselves; weights sum
// to 1, so a uniform colour comes out unchanged.
// "_MainTex" is not declared: the blit sets it to its source just before it draws.
shader "PostEffect/TestBlur"
property _FocusPower float 0

common
#ifdef MIRVO_VERTEX
out vec2 v_UV;
void main()
{
    v_UV = in_UV;
    gl_Position = vec4(in_Position.xy, 0.0, 1.0);
}
#endif
#ifdef MIRVO_FRAGMENT
in vec2 v_UV;
uniform sampler2D _MainTex;
uniform float _FocusPower;

// Bilinear filtering from the four nearest texels, clamped to the edges.
vec4 SampleBilinear(vec2 uv)
{
    ivec2 size = textureSize(_MainTex, 0);
    vec2 p = uv * vec2(size) - 0.5;
    ivec2 i = ivec2(floor(p));
    vec2 f = p - vec2(i);
    ivec2 last = size - 1;
    vec4 a = texelFetch(_MainTex, clamp(i, ivec2(0), last), 0);
    vec4 b = texelFetch(_MainTex, clamp(i + ivec2(1, 0), ivec2(0), last), 0);
    vec4 c = texelFetch(_MainTex, clamp(i + ivec2(0, 1), ivec2(0), last), 0);
    vec4 d = texelFetch(_MainTex, clamp(i + ivec2(1, 1), ivec2(0), last), 0);
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}

vec4 Blur(vec2 direction)
{
    const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540541, 0.0162162);
    vec2 step = direction * (_FocusPower * 0.1) / vec2(textureSize(_MainTex, 0));
    vec4 sum = SampleBilinear(v_UV) * weights[0];
    for (int k = 1; k < 5; k++)
        sum += (SampleBilinear(v_UV + step * float(k)) + SampleBilinear(v_UV - step * float(k))) * weights[k];
    return sum;
}
#endif
end

pass "Horizontal"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Blur(vec2(1.0, 0.0));
}
  end

pass "Vertical"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Blur(vec2(0.0, 1.0));
}
  end
