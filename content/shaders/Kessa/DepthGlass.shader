// A tinted see-through surface. Its "DepthOnly" pass lets the transparent depth pre-pass publish
// where it stands ("_CameraTransparentDepthTexture"), which opaque shaders behind it may read.
shader "Kessa/DepthGlass"
queue 3000
property _Color color 0.55 0.8 0.95 0.3

common
#ifdef MIRVO_VERTEX
out vec3 v_World;
out vec3 v_Normal;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_Normal = mat3(transpose(_WorldToObject)) * in_Normal;
    gl_Position = _WorldToClip * world;
}
#endif
end

pass "StandardForward"
  tags LightMode=StandardForward
  blend SrcAlpha OneMinusSrcAlpha
  cull off
  zwrite off
  vertex
  end
  fragment
in vec3 v_World;
in vec3 v_Normal;
uniform vec4 _Color;
void main()
{
    vec3 toCamera = _CameraPosition.xyz - v_World;
    // A rim that grows towards grazing angles, so the edges of the glass read.
    float facing = abs(dot(normalize(v_Normal), normalize(toCamera)));
    vec3 c = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * 0.6) + vec3(0.25) * pow(1.0 - facing, 3.0);
    out_Color = vec4(MirvoApplyFog(c, length(toCamera)), _Color.a);
}
  end

pass "DepthOnly"
  tags LightMode=DepthOnly
  colormask 0
  cull off
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(0.0);
}
  end
