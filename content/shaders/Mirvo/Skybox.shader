// The engine's sky: a gradient from the horizon to the zenith, the ground below, and a sun disc in
// the main light's direction. Drawn at the far plane behind everything.
shader "Mirvo/Skybox"
property _SkyColor color 0.16 0.32 0.65 1
property _HorizonColor color 0.62 0.72 0.82 1
property _GroundColor color 0.22 0.2 0.19 1
property _SunSize float 0.03

pass "Skybox"
  cull off
  ztest lequal
  zwrite off
  vertex
out vec2 v_Clip;
void main()
{
    v_Clip = in_Position.xy;
    gl_Position = vec4(in_Position.xy, 1.0, 1.0);
}
  end
  fragment
in vec2 v_Clip;
uniform vec4 _SkyColor;
uniform vec4 _HorizonColor;
uniform vec4 _GroundColor;
uniform float _SunSize;
void main()
{
    vec4 far = _ClipToWorld * vec4(v_Clip, 1.0, 1.0);
    vec3 direction = normalize(far.xyz / far.w - _CameraPosition.xyz);
    float up = direction.y;
    vec3 sky = up >= 0.0 ? mix(_HorizonColor.rgb, _SkyColor.rgb, pow(up, 0.5)) : mix(_HorizonColor.rgb, _GroundColor.rgb, clamp(-up * 8.0, 0.0, 1.0));
    float sun = smoothstep(1.0 - _SunSize, 1.0 - _SunSize * 0.5, dot(direction, normalize(_MainLightDirection.xyz)));
    out_Color = vec4(sky + _MainLightColor.rgb * sun * 4.0, 1.0);
}
  end
