// Still water that mirrors the scene: the planar reflection ("_PlanarReflectionTexture", the mirror
// camera's image of this frame, read at the fragment's screen position) over a dark water colour,
// stronger at grazing angles, moved by a slow ripple. The surface faces +y.
// "_PlanarReflectionTexture" is not declared: the planar reflection component publishes it as a global.
shader "Mirvo/ReflectiveWater"
queue 2000
property _Color color 0.05 0.16 0.2 1
property _Reflectivity float 0.8
property _RippleScale float 5
property _RippleStrength float 0.0025

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec3 v_World;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
uniform sampler2D _PlanarReflectionTexture;
uniform vec4 _Color;
uniform float _Reflectivity;
uniform float _RippleScale;
uniform float _RippleStrength;
void main()
{
    float t = _TimeParams.x;
    vec2 ripple = vec2(sin(v_World.x * _RippleScale + t * 1.3) + sin(v_World.z * _RippleScale * 0.7 + t * 0.9),
                       cos(v_World.z * _RippleScale + t * 1.1) + cos(v_World.x * _RippleScale * 0.8 - t)) * _RippleStrength;
    vec2 screen = gl_FragCoord.xy * _TargetPixels.zw;
    vec3 reflection = texture(_PlanarReflectionTexture, screen + ripple).rgb;
    vec3 toCamera = _CameraPosition.xyz - v_World;
    float facing = max(normalize(toCamera).y, 0.0);
    float fresnel = mix(0.3, 1.0, pow(1.0 - facing, 5.0));
    float diffuse = max(_MainLightDirection.y, 0.0);
    vec3 body = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
    // Water keeps a little of its own colour in what it reflects.
    vec3 c = mix(body, reflection * mix(vec3(1.0), _Color.rgb * 4.0, 0.25), clamp(_Reflectivity * fresnel, 0.0, 1.0));
    out_Color = vec4(MirvoApplyFog(c, length(toCamera)), 1.0);
}
  end
