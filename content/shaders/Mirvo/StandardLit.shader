// The engine's standard lit surface: diffuse and a soft highlight from the main directional light,
// ambient light and scene fog. The "DepthOnly" pass writes depth alone.
shader "Mirvo/StandardLit"
queue 2000
property _Color color 1 1 1 1
property _MainTex texture white
property _Tiling vector 1 1 0 0
property _Specular color 0.2 0.2 0.2 1
property _Smoothness float 0.5

common
#ifdef MIRVO_VERTEX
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
#endif
end

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
  end
  fragment
in vec3 v_World;
in vec3 v_Normal;
in vec2 v_UV;
uniform vec4 _Color;
uniform sampler2D _MainTex;
uniform vec4 _Specular;
uniform float _Smoothness;
void main()
{
    vec3 n = normalize(v_Normal);
    vec3 l = normalize(_MainLightDirection.xyz);
    vec3 toCamera = _CameraPosition.xyz - v_World;
    vec3 v = normalize(toCamera);
    vec4 albedo = _Color * texture(_MainTex, v_UV);
    float diffuse = max(dot(n, l), 0.0);
    vec3 h = normalize(l + v);
    float highlight = pow(max(dot(n, h), 0.0), exp2(1.0 + _Smoothness * 10.0)) * diffuse;
    vec3 c = albedo.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse) + _Specular.rgb * _MainLightColor.rgb * highlight;
    out_Color = vec4(MirvoApplyFog(c, length(toCamera)), albedo.a);
}
  end

pass "DepthOnly"
  tags LightMode=DepthOnly
  colormask 0
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(0.0);
}
  end
