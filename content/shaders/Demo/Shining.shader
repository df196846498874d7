// A lit surface that glows: "_EmissionColor" times "_Intensity" (set per object by its script),
// pulsing gently with time.
shader "Demo/Shining"
queue 2000
property _Color color 0.2 0.2 0.2 1
property _EmissionColor color 1 0.6 0.2 1
property _Intensity float 1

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
uniform vec4 _EmissionColor;
uniform float _Intensity;
void main()
{
    vec3 n = normalize(v_Normal);
    float diffuse = max(dot(n, normalize(_MainLightDirection.xyz)), 0.0);
    float pulse = 0.75 + 0.25 * sin(_TimeParams.x * 3.0);
    vec3 c = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse) + _EmissionColor.rgb * (_Intensity * pulse);
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), 1.0);
}
  end
