// A frosted glass pane: what lies behind it, blurred ("_GrabBlurTexture", the screen grab blurred
// after the skybox, read at the fragment's screen position), tinted by "_Tint", with a light frame
// "_EdgeWidth" wide (in the pane's texture coordinates). Drawn with the transparents, both sides.
// The grab is fogged already; only the frame takes the fog.
// "_GrabBlurTexture" is not declared: the screen-grab blur publishes it as a global.
shader "Mirvo/FrostedGlass"
queue 3000
property _Tint color 0.82 0.92 1 1
property _EdgeColor color 0.9 0.96 1 1
property _EdgeWidth float 0.03

pass "StandardForward"
  tags LightMode=StandardForward
  cull off
  zwrite off
  vertex
out vec3 v_World;
out vec2 v_UV;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_UV = in_UV;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
in vec2 v_UV;
uniform sampler2D _GrabBlurTexture;
uniform vec4 _Tint;
uniform vec4 _EdgeColor;
uniform float _EdgeWidth;
void main()
{
    vec3 behind = texture(_GrabBlurTexture, gl_FragCoord.xy * _TargetPixels.zw).rgb;
    vec2 fromEdge = min(v_UV, 1.0 - v_UV);
    float frame = 1.0 - step(_EdgeWidth, min(fromEdge.x, fromEdge.y));
    vec3 edge = MirvoApplyFog(_EdgeColor.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * 0.6), length(_CameraPosition.xyz - v_World));
    out_Color = vec4(mix(behind * _Tint.rgb + vec3(0.03), edge, frame), 1.0);
}
  end
