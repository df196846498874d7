// A lit floor that shows the screen-space planar reflection. Its only pass is tagged "MobileSSPR",
// so the reflection feature draws it (before transparents) and the opaque stage does not: it never
// reflects itself. While the global keyword _MobileSSPR says "_MobileSSPR_ColorRT" holds this
// frame's reflection (premultiplied, in screen space), the reflection is laid over the floor's own
// colour by _Reflectivity; without it the floor is plain.
shader "Mirvo/ReflectiveFloor"
queue 2000
keywords _MobileSSPR
property _Color color 1 1 1 1
property _MainTex texture white
property _Tiling vector 1 1 0 0
property _Reflectivity float 0.8

pass "MobileSSPR"
  tags LightMode=MobileSSPR
  vertex
out vec3 v_World;
out vec3 v_Normal;
out vec2 v_UV;
uniform vec4 _Tiling;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_Normal = mat3(transpose(_WorldToObject)) * in_Normal;
    v_UV = in_UV * _Tiling.xy + _Tiling.zw;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
in vec3 v_Normal;
in vec2 v_UV;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform float _Reflectivity;
uniform sampler2D _MobileSSPR_ColorRT;
void main()
{
    vec3 n = normalize(v_Normal);
    float diffuse = max(dot(n, normalize(_MainLightDirection.xyz)), 0.0);
    vec4 albedo = _Color * texture(_MainTex, v_UV);
    vec3 c = albedo.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
#ifdef _MobileSSPR
    vec4 reflection = texture(_MobileSSPR_ColorRT, gl_FragCoord.xy * _TargetPixels.zw) * _Reflectivity;
    c = reflection.rgb + (1.0 - reflection.a) * c;
#endif
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), albedo.a);
}
  end
