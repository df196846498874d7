// A lit surface coloured by its distance from "_GradientCenter": "_Color1" at the centre, "_Color2"
// at "_ColorPercent1" of "_Distance", "_Color3" from "_ColorPercent2" of it on, times "_Tint".
// The demo's box of cubes uses it; its script sets every gradient value on the shared materials.
shader "Demo/DistanceGradient"
queue 2000
property _Color1 vector 1 1 1 1
property _Color2 vector 1 1 1 1
property _Color3 vector 1 1 1 1
property _ColorPercent1 float 0.3
property _ColorPercent2 float 0.7
property _Distance float 1
property _GradientCenter vector 0 0 0 0
property _Tint color 1 1 1 1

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
uniform vec4 _Color1;
uniform vec4 _Color2;
uniform vec4 _Color3;
uniform float _ColorPercent1;
uniform float _ColorPercent2;
uniform float _Distance;
uniform vec4 _GradientCenter;
uniform vec4 _Tint;
void main()
{
    float t = clamp(length(v_World - _GradientCenter.xyz) / max(_Distance, 1e-4), 0.0, 1.0);
    float first = clamp(_ColorPercent1, 0.0, 1.0);
    float second = clamp(max(_ColorPercent2, first), 0.0, 1.0);
    vec3 albedo = mix(_Color1.rgb, _Color2.rgb, smoothstep(0.0, max(first, 1e-4), t));
    albedo = mix(albedo, _Color3.rgb, smoothstep(first, max(second, first + 1e-4), t)) * _Tint.rgb;
    vec3 n = normalize(v_Normal);
    float diffuse = max(dot(n, normalize(_MainLightDirection.xyz)), 0.0);
    vec3 c = albedo * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), 1.0);
}
  end
