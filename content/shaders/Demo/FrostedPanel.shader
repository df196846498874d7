// A pane of frosted glass: shows what lies behind it through the blurred camera image
// "_blurTexture" (published by the Kawase blur before the transparents), tinted, with a light rim.
// It draws with the transparents so that the blur of this frame's opaques is there to read.
// "_blurTexture" is not declared: it is the global the blur publishes.
shader "Demo/FrostedPanel"
queue 3000
property _Tint color 0.9 0.95 1 1
property _RimColor color 0.85 0.9 1 1

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec2 v_UV;
void main()
{
    v_UV = in_UV;
    gl_Position = _WorldToClip * (_ObjectToWorld * vec4(in_Position, 1.0));
}
  end
  fragment
in vec2 v_UV;
uniform sampler2D _blurTexture;
uniform vec4 _Tint;
uniform vec4 _RimColor;
void main()
{
    vec3 behind = texture(_blurTexture, gl_FragCoord.xy / _TargetPixels.xy).rgb;
    vec2 edge = min(v_UV, 1.0 - v_UV);
    float rim = 1.0 - smoothstep(0.0, 0.03, min(edge.x, edge.y));
    out_Color = vec4(mix(behind * _Tint.rgb + 0.04, _RimColor.rgb, rim), 1.0);
}
  end
