// The engine's final shader.
// Pass 0 (post-processing): the filmic curve when _TONEMAP_ACES_UE4 is on (parameters from the globals
// _FilmSlope, _FilmToe, _FilmShoulder, _FilmBlackClip, _FilmWhiteClip), a plain clamp otherwise; the
// result stays linear. Pass 1 (present): clamp and encode to sRGB for the window. Pass 2 (post-processing
// and present in one): pass 0's mapping, then pass 1's encode, for a camera with nothing drawn between them.
shader "Hidden/Mirvo/Final"
keywords _TONEMAP_ACES_UE4
property _MainTex texture black
// The curve's parameters are globals (set by the tonemapping pass), so they are not declared here.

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
uniform float _FilmSlope;
uniform float _FilmToe;
uniform float _FilmShoulder;
uniform float _FilmBlackClip;
uniform float _FilmWhiteClip;

// A denominator kept at least 1e-5 away from 0, with its sign: degenerate parameters (a slope of 0,
// a toe of 1 with a black clip of 0, a shoulder of 1 with a white clip of 0) then bend the curve
// sharply instead of sending NaN or infinity to the screen.
float AwayFromZero(float value)
{
    return value < 0.0 ? min(value, -1e-5) : max(value, 1e-5);
}

// A toe, a straight part of the given slope in log space and a shoulder, joined smoothly and
// anchored so that middle grey (0.18) stays 0.18.
vec3 FilmicCurve(vec3 linearColor)
{
    float slope = AwayFromZero(_FilmSlope);
    float toeScale = AwayFromZero(1.0 + _FilmBlackClip - _FilmToe);
    float shoulderScale = AwayFromZero(1.0 + _FilmWhiteClip - _FilmShoulder);
    const float inMatch = 0.18;
    const float outMatch = 0.18;
    float toeMatch;
    if (_FilmToe > 0.8)
    {
        toeMatch = (1.0 - _FilmToe - outMatch) / slope + log(inMatch) / log(10.0);
    }
    else
    {
        float bt = (outMatch + _FilmBlackClip) / toeScale - 1.0;
        toeMatch = log(inMatch) / log(10.0) - 0.5 * log(max((1.0 + bt) / AwayFromZero(1.0 - bt), 1e-10)) * (toeScale / slope);
    }
    float straightMatch = (1.0 - _FilmToe) / slope - toeMatch;
    float shoulderMatch = _FilmShoulder / slope - straightMatch;
    vec3 logColor = log(max(linearColor, vec3(1e-10))) / log(10.0);
    vec3 straightColor = slope * (logColor + straightMatch);
    vec3 toeColor = -_FilmBlackClip + (2.0 * toeScale) / (1.0 + exp((-2.0 * slope / toeScale) * (logColor - toeMatch)));
    vec3 shoulderColor = (1.0 + _FilmWhiteClip) - (2.0 * shoulderScale) / (1.0 + exp((2.0 * slope / shoulderScale) * (logColor - shoulderMatch)));
    toeColor = mix(straightColor, toeColor, lessThan(logColor, vec3(toeMatch)));
    shoulderColor = mix(straightColor, shoulderColor, greaterThan(logColor, vec3(shoulderMatch)));
    vec3 t = clamp((logColor - toeMatch) / AwayFromZero(shoulderMatch - toeMatch), 0.0, 1.0);
    t = shoulderMatch < toeMatch ? 1.0 - t : t;
    t = (3.0 - 2.0 * t) * t * t;
    return max(vec3(0.0), mix(toeColor, shoulderColor, t));
}

// The post-processing mapping to displayable linear values.
vec4 PostProcess(vec4 c)
{
#ifdef _TONEMAP_ACES_UE4
    return vec4(clamp(FilmicCurve(c.rgb), 0.0, 1.0), clamp(c.a, 0.0, 1.0));
#else
    return clamp(c, 0.0, 1.0);
#endif
}
#endif
end

pass "PostProcess"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = PostProcess(texture(_MainTex, v_UV));
}
  end

pass "Present"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    vec4 c = texture(_MainTex, v_UV);
    out_Color = vec4(MirvoLinearToSrgb(c.rgb), clamp(c.a, 0.0, 1.0));
}
  end

pass "PostProcessPresent"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    vec4 c = PostProcess(texture(_MainTex, v_UV));
    out_Color = vec4(MirvoLinearToSrgb(c.rgb), c.a);
}
  end
