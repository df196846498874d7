// A separable Gaussian blur of the source ("_MainTex"): pass 0 blurs along x, pass 1 along y, with
// nine taps of a Gaussian of sigma 2 taps folded into five bilinear fetches. The tap spacing is the
// global "_BlurSize" in source texels (it grows from one blur round to the next), so it is not
// declared here: a declared property would read the material's value instead of the global.
shader "Hidden/GaussianBlur"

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
uniform float _BlurSize;

// The centre weight, the weight of each side's fetch of taps 1 and 2 and of taps 3 and 4, and the
// offsets at which one bilinear fetch returns that weighted pair. The weights sum to 1.
const float CentreWeight = 0.20416;
const float NearWeight = 0.30401;
const float FarWeight = 0.09391;
const float NearOffset = 1.40733;
const float FarOffset = 3.29421;

vec4 Blur(vec2 direction)
{
    vec2 texelStep = direction * max(_BlurSize, 0.0) / vec2(textureSize(_MainTex, 0));
    vec4 sum = texture(_MainTex, v_UV) * CentreWeight;
    sum += (texture(_MainTex, v_UV + texelStep * NearOffset) + texture(_MainTex, v_UV - texelStep * NearOffset)) * NearWeight;
    sum += (texture(_MainTex, v_UV + texelStep * FarOffset) + texture(_MainTex, v_UV - texelStep * FarOffset)) * FarWeight;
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
