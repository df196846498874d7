// Outlines for the after-rendering blend: a Sobel filter on the luminance of the source ("_MainTex")
// one texel of the screen apart ("_SceneTexelSize", set by the blend), edges above "_EdgeThreshold"
// drawn in "_EdgeColor" (its alpha how strongly).
shader "Hidden/EdgeDetection"
property _SceneTexelSize vector 0.001 0.001 0 0
property _EdgeColor color 0 0 0 1
property _EdgeThreshold float 0.1

pass "Edges"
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
uniform vec4 _SceneTexelSize;
uniform vec4 _EdgeColor;
uniform float _EdgeThreshold;
float Luminance(vec2 uv)
{
    return dot(texture(_MainTex, uv).rgb, vec3(0.2126, 0.7152, 0.0722));
}
void main()
{
    vec2 t = _SceneTexelSize.xy;
    float tl = Luminance(v_UV + vec2(-t.x, t.y)), tc = Luminance(v_UV + vec2(0.0, t.y)), tr = Luminance(v_UV + t);
    float ml = Luminance(v_UV - vec2(t.x, 0.0)), mr = Luminance(v_UV + vec2(t.x, 0.0));
    float bl = Luminance(v_UV - t), bc = Luminance(v_UV - vec2(0.0, t.y)), br = Luminance(v_UV + vec2(t.x, -t.y));
    float gx = (tr + 2.0 * mr + br) - (tl + 2.0 * ml + bl);
    float gy = (tl + 2.0 * tc + tr) - (bl + 2.0 * bc + br);
    float edge = smoothstep(_EdgeThreshold, _EdgeThreshold * 2.0 + 1e-4, sqrt(gx * gx + gy * gy));
    vec4 c = texture(_MainTex, v_UV);
    out_Color = vec4(mix(c.rgb, _EdgeColor.rgb, edge * _EdgeColor.a), c.a);
}
  end
