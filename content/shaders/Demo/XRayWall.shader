// A lit wall that shows what stands behind it: where the character mask "_CharacterMask" (the
// silhouette, drawn with its own cleared depth) covers the wall, the wall shows the figure's own
// colours from "_FigureColor" (drawn by the tagged single-target mask, no depth), tinted with
// _XRayColor and edged by the silhouette. Both masks are globals of their pre-passes: left undeclared.
shader "Demo/XRayWall"
property _Color color 0.55 0.55 0.6 1
property _XRayColor color 0.35 0.8 1 1

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec3 v_World;
out vec3 v_Normal;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_Normal = mat3(transpose(_WorldToObject)) * in_Normal;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
in vec3 v_Normal;
uniform vec4 _Color;
uniform vec4 _XRayColor;
uniform sampler2D _CharacterMask;
uniform sampler2D _FigureColor;
void main()
{
    float diffuse = max(dot(normalize(v_Normal), normalize(_MainLightDirection.xyz)), 0.0);
    vec3 c = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
    vec2 uv = gl_FragCoord.xy * _TargetPixels.zw;
    float mask = texture(_CharacterMask, uv).r;
    vec3 figure = texture(_FigureColor, uv).rgb;
    c = mix(c, mix(figure, _XRayColor.rgb, 0.45), mask * 0.85);
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), 1.0);
}
  end
