// The hologram block glitch: rectangular blocks shift sideways, scan lines jitter and the green
// channel drifts against red and blue.
// _Params: x scan-line displacement, y jitter threshold (a line jitters when its noise exceeds it),
// z colour-drift amount, w drift phase (game time times a constant; it grows without bound, so it
// is wrapped here before it reaches sin()). _BlockSize scales the blocks (in units of 8 x 4 pixels),
// _Speed is how many times a second the block pattern changes (0 holds it still).
// "_MainTex" is not declared: the renderer sets it as a global just before it draws.
shader "Hidden/Tavric/HologramBlockPE"
property _BlockSize float 5
property _Speed float 0
property _Params vector 0.002 1 0 0

pass "HologramBlock"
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
uniform float _BlockSize;
uniform float _Speed;
uniform vec4 _Params;
uniform vec4 _ScreenSize;

float Noise(vec2 p)
{
    return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453);
}

void main()
{
    const float driftScale = 606.11;
    float seconds = _Params.w / driftScale;
    float tick = floor(seconds * max(_Speed, 0.0));
    vec2 pixels = max(_ScreenSize.xy, vec2(1.0));

    // Blocks: none without jitter, up to two in five with full jitter, move sideways for one tick.
    vec2 block = floor(v_UV * pixels / (max(_BlockSize, 1.0) * vec2(8.0, 4.0)));
    float blockNoise = Noise(block + vec2(tick, tick * 0.37));
    float blockShift = step(0.6 + 0.4 * _Params.y, blockNoise)
        * (Noise(block.yx + vec2(tick * 1.7, 3.1)) - 0.5) * 0.1;

    // Scan lines: each line's noise in [-1, 1]; beyond the threshold the line shifts by the displacement.
    float line = floor(v_UV.y * pixels.y);
    float jitter = Noise(vec2(line, fract(seconds * 7.0) * 97.0)) * 2.0 - 1.0;
    jitter *= step(_Params.y, abs(jitter)) * _Params.x;

    float phase = mod(_Params.w, 6.2831853);
    float drift = sin(phase + v_UV.y * 11.0) * _Params.z;

    float u = v_UV.x + jitter + blockShift;
    vec4 a = texture(_MainTex, vec2(fract(u), v_UV.y));
    vec4 b = texture(_MainTex, vec2(fract(u + drift), v_UV.y));
    out_Color = vec4(a.r, b.g, a.b, a.a);
}
  end
