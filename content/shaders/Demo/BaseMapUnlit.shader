// An unlit surface showing "_BaseMap" (the Voronoi quads' texture, set by their script), with fog.
shader "Demo/BaseMapUnlit"
queue 2000
property _BaseMap texture white

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec2 v_UV;
out vec3 v_World;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_UV = in_UV;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec2 v_UV;
in vec3 v_World;
uniform sampler2D _BaseMap;
void main()
{
    vec3 c = texture(_BaseMap, v_UV).rgb;
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), 1.0);
}
  end
