// The multiple-scattering blur. The pass feeds a prefiltered copy of the camera image through a chain
// of reduced levels and back up; every step reads its source as "_MainTex".
// Passes 0, 1: prefilter (1 with the anti-flicker filter), offset by _PrefilterOffs source texels and
//   shaped by the threshold curve (_Threshold, _Curve: -knee, 2·knee, 0.25/knee).
// Passes 2, 3: the first reduction, by four (3 with the anti-flicker filter); pass 4: every further one.
// Passes 5, 6: enlarge the source by a tent of _SampleScale texels (6 with nine taps) and blend it
//   with "_SMSSBaseTex", the matching reduced level, weighted by _BlurWeight.
// Passes 7, 8: enlarge the same way and blend the result, tinted by _BlurTint, into "_SMSSBaseTex",
//   the camera image, by _Intensity times the fade ramp _FadeTex read at the pixel's depth (0 at the
//   camera, 1 at the far plane, from "_CameraDepthTexture").
// Every step averages, so an image of one colour comes out as that colour.
shader "Hidden/SSMS"
property _Threshold float 0
property _Curve vector -0.00001 0.00002 25000 0
property _PrefilterOffs float 0
property _SampleScale float 1
property _Intensity float 1
property _BlurWeight float 1
property _Radius float 7
property _FadeTex texture white
property _BlurTint color 1 1 1 1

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
uniform sampler2D _SMSSBaseTex;
uniform sampler2D _CameraDepthTexture;
uniform sampler2D _FadeTex;
uniform float _Threshold;
uniform vec4 _Curve;
uniform float _PrefilterOffs;
uniform float _SampleScale;
uniform float _Intensity;
uniform float _BlurWeight;
uniform vec4 _BlurTint;

vec2 SourceTexel()
{
    return 1.0 / vec2(textureSize(_MainTex, 0));
}

float Brightness(vec3 c)
{
    return max(max(c.r, c.g), c.b);
}

// Keeps what lies over the threshold, with a quadratic knee below it.
vec3 ThresholdCurve(vec3 c)
{
    float brightness = Brightness(c);
    float knee = clamp(brightness - _Curve.x, 0.0, _Curve.y);
    knee = _Curve.z * knee * knee;
    return c * max(knee, brightness - _Threshold) / max(brightness, 1e-5);
}

// Four samples averaged; with the anti-flicker filter each is weighted down by its brightness, so a
// single very bright pixel cannot flash a whole reduced texel.
vec3 Average4(vec3 a, vec3 b, vec3 c, vec3 d, bool antiFlicker)
{
    if (!antiFlicker)
        return (a + b + c + d) * 0.25;
    float wa = 1.0 / (1.0 + Brightness(a));
    float wb = 1.0 / (1.0 + Brightness(b));
    float wc = 1.0 / (1.0 + Brightness(c));
    float wd = 1.0 / (1.0 + Brightness(d));
    return (a * wa + b * wb + c * wc + d * wd) / (wa + wb + wc + wd);
}

// Four bilinear samples one source texel off diagonally: together they cover four by four texels.
vec3 Reduce(vec2 uv, bool antiFlicker)
{
    vec2 t = SourceTexel();
    return Average4(texture(_MainTex, uv + t * vec2(-1.0, -1.0)).rgb, texture(_MainTex, uv + t * vec2(1.0, -1.0)).rgb,
                    texture(_MainTex, uv + t * vec2(-1.0, 1.0)).rgb, texture(_MainTex, uv + t * vec2(1.0, 1.0)).rgb, antiFlicker);
}

vec3 Prefilter(bool antiFlicker)
{
    vec2 uv = v_UV + SourceTexel() * _PrefilterOffs;
    vec3 c = antiFlicker ? Reduce(uv, true) : texture(_MainTex, uv).rgb;
    return ThresholdCurve(c);
}

// The source enlarged with a tent filter of _SampleScale texels: four taps, or nine in high quality.
vec3 Enlarge(bool highQuality)
{
    vec2 t = SourceTexel() * _SampleScale;
    if (!highQuality)
    {
        return (texture(_MainTex, v_UV + t * vec2(-1.0, -1.0)).rgb + texture(_MainTex, v_UV + t * vec2(1.0, -1.0)).rgb
              + texture(_MainTex, v_UV + t * vec2(-1.0, 1.0)).rgb + texture(_MainTex, v_UV + t * vec2(1.0, 1.0)).rgb) * 0.25;
    }
    vec3 sum = texture(_MainTex, v_UV).rgb * 4.0;
    sum += (texture(_MainTex, v_UV + t * vec2(-1.0, 0.0)).rgb + texture(_MainTex, v_UV + t * vec2(1.0, 0.0)).rgb
          + texture(_MainTex, v_UV + t * vec2(0.0, -1.0)).rgb + texture(_MainTex, v_UV + t * vec2(0.0, 1.0)).rgb) * 2.0;
    sum += texture(_MainTex, v_UV + t * vec2(-1.0, -1.0)).rgb + texture(_MainTex, v_UV + t * vec2(1.0, -1.0)).rgb
         + texture(_MainTex, v_UV + t * vec2(-1.0, 1.0)).rgb + texture(_MainTex, v_UV + t * vec2(1.0, 1.0)).rgb;
    return sum / 16.0;
}

vec4 EnlargeOverBase(bool highQuality)
{
    vec3 base = texture(_SMSSBaseTex, v_UV).rgb;
    float weight = max(_BlurWeight, 0.0);
    return vec4((base + Enlarge(highQuality) * weight) / (1.0 + weight), 1.0);
}

vec4 Combine(bool highQuality)
{
    vec4 base = texture(_SMSSBaseTex, v_UV);
    float stored = texture(_CameraDepthTexture, v_UV).r;
    float near = _ClipPlanes.x, far = _ClipPlanes.y;
    float viewDepth = 2.0 * far * near / (far + near - (stored * 2.0 - 1.0) * (far - near));
    // Kept within the ramp's end texels: a repeating ramp would blend its ends at the far plane.
    float halfTexel = 0.5 / float(textureSize(_FadeTex, 0).x);
    float fade = texture(_FadeTex, vec2(clamp(viewDepth / far, halfTexel, 1.0 - halfTexel), 0.5)).r;
    float amount = clamp(_Intensity * fade, 0.0, 1.0);
    return vec4(mix(base.rgb, Enlarge(highQuality) * _BlurTint.rgb, amount), base.a);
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
    out_Color = vec4(Prefilter(false), 1.0);
}
  end

pass "PrefilterAntiFlicker"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(Prefilter(true), 1.0);
}
  end

pass "FirstReduce"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(Reduce(v_UV, false), 1.0);
}
  end

pass "FirstReduceAntiFlicker"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(Reduce(v_UV, true), 1.0);
}
  end

pass "Reduce"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(Reduce(v_UV, false), 1.0);
}
  end

pass "Enlarge"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = EnlargeOverBase(false);
}
  end

pass "EnlargeHighQuality"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = EnlargeOverBase(true);
}
  end

pass "Combine"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Combine(false);
}
  end

pass "CombineHighQuality"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Combine(true);
}
  end
