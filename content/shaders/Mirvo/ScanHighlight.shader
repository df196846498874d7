// The glow the scan receivers of the demo get while the wave has them: drawn as an extra material
// over the object's own, adding _Color, brightest where the surface turns away from the camera.
shader "Mirvo/ScanHighlight"
queue 3000
property _Color color 1 0.5 0.1 1

pass "StandardForward"
  tags LightMode=StandardForward
  blend One One
  zwrite off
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
void main()
{
    float facing = abs(dot(normalize(v_Normal), normalize(_CameraPosition.xyz - v_World)));
    out_Color = vec4(_Color.rgb * (0.35 + 0.65 * (1.0 - facing)), 1.0);
}
  end
