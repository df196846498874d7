// A lit surface with a glow, for objects that the mask-fed bloom makes shine. The "BattleMask" pass
// writes the surface into the camera colour (location 0) and the glow into "_TransparentMask"
// (location 1, alpha 0 where covered); the "StandardForward" pass draws it without a mask, so the
// object still shows where no mask pre-pass runs.
shader "Kessa/BattleMaskGlow"
property _Color color 1 1 1 1
property _GlowColor color 2 2 2 1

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

#ifdef MIRVO_FRAGMENT
in vec3 v_World;
in vec3 v_Normal;
uniform vec4 _Color;
uniform vec4 _GlowColor;

vec3 Surface()
{
    float diffuse = max(dot(normalize(v_Normal), normalize(_MainLightDirection.xyz)), 0.0);
    vec3 lit = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse) + _GlowColor.rgb;
    return MirvoApplyFog(lit, length(_CameraPosition.xyz - v_World));
}
#endif
end

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
  end
  fragment
void main()
{
    out_Color = vec4(Surface(), 1.0);
}
  end

pass "BattleMask"
  tags LightMode=BattleMask
  vertex
  end
  fragment
layout(location = 1) out vec4 out_Mask;
void main()
{
    out_Color = vec4(Surface(), 1.0);
    out_Mask = vec4(_GlowColor.rgb, 0.0);
}
  end
