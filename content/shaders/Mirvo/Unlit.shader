// The engine's unlit surface: colour times texture, with scene fog.
shader "Mirvo/Unlit"
queue 2000
property _Color color 1 1 1 1
property _MainTex texture white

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
uniform vec4 _Color;
uniform sampler2D _MainTex;
void main()
{
    vec4 c = _Color * texture(_MainTex, v_UV);
    out_Color = vec4(MirvoApplyFog(c.rgb, length(_CameraPosition.xyz - v_World)), c.a);
}
  end
