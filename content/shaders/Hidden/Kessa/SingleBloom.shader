// The single bloom's material shader. Pass 3 takes the first half-size level from the camera colour:
// only the pixels that the "SingleBloom" objects covered ("_BloomBlitTex" is cleared to alpha 1 and
// those objects write alpha 0), and of them only what lies above "_luminanceThreshole". Pass 0 halves
// a level with a box filter; pass 1 goes back up, mixing a level with the next smaller one
// ("_PrewMip") by _Spread; pass 2 adds the result, times _BloomStrength, to the camera colour.
// "_MainTex", "_PrewMip", "_BloomBlitTex" and "_luminanceThreshole" are globals: left undeclared. Without
// the pre-pass "_BloomBlitTex" reads white, so nothing is covered and nothing blooms.
shader "Hidden/Kessa/SingleBloom"
property _Spread float 0.65
property _BloomStrength float 0.6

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

// The mean of the four source texels around this target texel.
vec4 BoxDown(sampler2D source, vec2 uv)
{
    vec2 t = 0.5 / vec2(textureSize(source, 0));
    return (texture(source, uv + vec2(-t.x, -t.y)) + texture(source, uv + vec2(t.x, -t.y))
        + texture(source, uv + vec2(-t.x, t.y)) + texture(source, uv + vec2(t.x, t.y))) * 0.25;
}
#endif
end

pass "Downsample"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(BoxDown(_MainTex, v_UV).rgb, 1.0);
}
  end

pass "Upsample"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
uniform sampler2D _PrewMip;
uniform float _Spread;
void main()
{
    vec3 high = texture(_MainTex, v_UV).rgb;
    vec3 low = texture(_PrewMip, v_UV).rgb;
    out_Color = vec4(mix(high, low, _Spread), 1.0);
}
  end

pass "Combine"
  blend One One
  colormask rgb
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
uniform float _BloomStrength;
void main()
{
    out_Color = vec4(texture(_MainTex, v_UV).rgb * _BloomStrength, 0.0);
}
  end

pass "Threshold downsample"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
uniform sampler2D _BloomBlitTex;
uniform float _luminanceThreshole;
void main()
{
    vec3 color = BoxDown(_MainTex, v_UV).rgb;
    float covered = 1.0 - BoxDown(_BloomBlitTex, v_UV).a;
    float luminance = dot(color, vec3(0.2126, 0.7152, 0.0722));
    float above = max(luminance - _luminanceThreshole, 0.0) / max(luminance, 1e-4);
    out_Color = vec4(color * above * covered, 1.0);
}
  end
