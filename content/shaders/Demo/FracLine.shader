// A lit panel with lines on its surface whose kind the integer "_LineFlag" picks: 1 (seen from near)
// draws a fine grid repeated at three scales, 0 (from afar) a few broad bands.
shader "Demo/FracLine"
queue 2000
property _Color color 0.12 0.14 0.18 1
property _LineColor color 0.3 0.85 1 1
property _LineFlag int 0

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec3 v_World;
out vec3 v_Normal;
out vec2 v_UV;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_Normal = mat3(transpose(_WorldToObject)) * in_Normal;
    v_UV = in_UV;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
in vec3 v_Normal;
in vec2 v_UV;
uniform vec4 _Color;
uniform vec4 _LineColor;
uniform int _LineFlag;

// 1 on the lines of a grid of "cells" cells a side, "width" of a cell wide.
float Grid(vec2 uv, float cells, float width)
{
    vec2 f = abs(fract(uv * cells) - 0.5);
    return step(0.5 - width, max(f.x, f.y));
}

void main()
{
    float line;
    if (_LineFlag == 1)
        line = max(Grid(v_UV, 2.0, 0.04), max(Grid(v_UV, 6.0, 0.06) * 0.7, Grid(v_UV, 18.0, 0.08) * 0.4));
    else
        line = step(0.7, fract(v_UV.y * 3.0));
    vec3 n = normalize(v_Normal);
    float diffuse = max(dot(n, normalize(_MainLightDirection.xyz)), 0.0);
    vec3 lit = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
    vec3 c = mix(lit, _LineColor.rgb, line);
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), 1.0);
}
  end
