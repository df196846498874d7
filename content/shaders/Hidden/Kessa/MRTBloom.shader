// The mask-fed mip-chain bloom. Pass 0 prefilters the mask ("_MainTex" = "_TransparentMask") under a
// soft threshold; passes 1 and 2 blur one level of the way down (horizontally while halving, then
// vertically); pass 3 combines a level with the next smaller one ("_MRTSourceTexLowMip") on the way up;
// pass 4 adds the result to the camera colour.
// _Params = (scatter, largest value kept, threshold, knee); _Bloom_Params = (intensity, tint rgb).
// With _USE_RGBM the levels hold RGBM-encoded colour (for targets that cannot keep values above 1);
// _Bloom_RGBM says the same to the final pass. _BLOOM_HQ samples the smaller level bicubically.
// "_MainTex" and "_MRTSourceTexLowMip" are globals set just before each blit, so they stay undeclared.
shader "Hidden/Kessa/MRTBloom"
keywords _BLOOM_HQ _USE_RGBM
property _Params vector 0.05 65472 0 0
property _Bloom_Params vector 0 1 1 1
property _Bloom_RGBM float 0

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
uniform vec4 _Params;

const float RgbmRange = 8.0;

vec4 EncodeLevel(vec3 color)
{
#ifdef _USE_RGBM
    float m = clamp(max(max(color.r, color.g), max(color.b, 1e-6)) / RgbmRange, 0.0, 1.0);
    m = ceil(m * 255.0) / 255.0;
    return vec4(color / (m * RgbmRange), m);
#else
    return vec4(color, 1.0);
#endif
}

vec3 DecodeLevel(vec4 texel)
{
#ifdef _USE_RGBM
    return texel.rgb * texel.a * RgbmRange;
#else
    return texel.rgb;
#endif
}

vec3 SampleLevel(sampler2D level, vec2 uv)
{
    return DecodeLevel(texture(level, uv));
}

vec2 SourceTexel()
{
    return 1.0 / vec2(textureSize(_MainTex, 0));
}
#endif
end

pass "Prefilter"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
#ifdef _BLOOM_HQ
    vec2 t = SourceTexel();
    vec3 color = (texture(_MainTex, v_UV + vec2(-t.x, -t.y)).rgb + texture(_MainTex, v_UV + vec2(t.x, -t.y)).rgb
        + texture(_MainTex, v_UV + vec2(-t.x, t.y)).rgb + texture(_MainTex, v_UV + vec2(t.x, t.y)).rgb) * 0.25;
#else
    vec3 color = texture(_MainTex, v_UV).rgb;
#endif
    color = min(max(color, vec3(0.0)), vec3(_Params.y));
    float threshold = _Params.z;
    float knee = _Params.w;
    // A soft knee: values a little below the threshold fade in instead of cutting off.
    float brightness = max(color.r, max(color.g, color.b));
    float soft = clamp(brightness - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-5);
    float contribution = max(soft, brightness - threshold) / max(brightness, 1e-5);
    out_Color = EncodeLevel(color * contribution);
}
  end

pass "Blur horizontal"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    // Nine taps two source texels apart: the larger level is halved at least once on the way.
    float stride = 2.0 * SourceTexel().x;
    const float weights[5] = float[](0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162);
    vec3 sum = SampleLevel(_MainTex, v_UV) * weights[0];
    for (int i = 1; i < 5; i++)
    {
        vec2 offset = vec2(stride * float(i), 0.0);
        sum += (SampleLevel(_MainTex, v_UV - offset) + SampleLevel(_MainTex, v_UV + offset)) * weights[i];
    }
    out_Color = EncodeLevel(sum);
}
  end

pass "Blur vertical"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    // Five bilinear taps that weigh nine texels.
    float texel = SourceTexel().y;
    vec3 sum = SampleLevel(_MainTex, v_UV) * 0.2270270;
    sum += (SampleLevel(_MainTex, v_UV - vec2(0.0, 1.3846154 * texel)) + SampleLevel(_MainTex, v_UV + vec2(0.0, 1.3846154 * texel))) * 0.3162162;
    sum += (SampleLevel(_MainTex, v_UV - vec2(0.0, 3.2307692 * texel)) + SampleLevel(_MainTex, v_UV + vec2(0.0, 3.2307692 * texel))) * 0.0702703;
    out_Color = EncodeLevel(sum);
}
  end

pass "Upsample"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
uniform sampler2D _MRTSourceTexLowMip;

#ifdef _BLOOM_HQ
// Cubic B-spline filtering of the smaller level from four bilinear taps.
vec3 SampleBicubic(sampler2D level, vec2 uv)
{
    vec2 size = vec2(textureSize(level, 0));
    vec2 position = uv * size - 0.5;
    vec2 f = fract(position);
    vec2 centre = floor(position) + 0.5;
    vec2 w0 = (1.0 - f) * (1.0 - f) * (1.0 - f) / 6.0;
    vec2 w1 = (4.0 - 6.0 * f * f + 3.0 * f * f * f) / 6.0;
    vec2 w3 = f * f * f / 6.0;
    vec2 w2 = 1.0 - w0 - w1 - w3;
    vec2 s0 = w0 + w1;
    vec2 s1 = w2 + w3;
    vec2 t0 = (centre - 1.0 + w1 / s0) / size;
    vec2 t1 = (centre + 1.0 + w3 / s1) / size;
    return (SampleLevel(level, vec2(t0.x, t0.y)) * s0.x + SampleLevel(level, vec2(t1.x, t0.y)) * s1.x) * s0.y
        + (SampleLevel(level, vec2(t0.x, t1.y)) * s0.x + SampleLevel(level, vec2(t1.x, t1.y)) * s1.x) * s1.y;
}
#endif

void main()
{
    vec3 high = SampleLevel(_MainTex, v_UV);
#ifdef _BLOOM_HQ
    vec3 low = SampleBicubic(_MRTSourceTexLowMip, v_UV);
#else
    vec3 low = SampleLevel(_MRTSourceTexLowMip, v_UV);
#endif
    out_Color = EncodeLevel(mix(high, low, _Params.x));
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
uniform vec4 _Bloom_Params;
uniform float _Bloom_RGBM;
void main()
{
    vec4 texel = texture(_MainTex, v_UV);
    vec3 bloom = _Bloom_RGBM > 0.5 ? texel.rgb * texel.a * RgbmRange : texel.rgb;
    out_Color = vec4(bloom * _Bloom_Params.x * _Bloom_Params.yzw, 0.0);
}
  end
