// Depth and view-space normal of opaque objects, with the normal bent by the tangent-space normal map
// "_BumpMap" (the flat default leaves it as the mesh gives it). The tangent frame comes from the
// screen-space derivatives of position and texture coordinates, so meshes need no tangents.
// Encoding (8 bits per channel): r, g = the view-space normal's x and y mapped from -1..1 to 0..1
// (its z, towards the camera, is sqrt(1 - x*x - y*y)); a + b / 255 = the view depth divided by the
// far plane. The cleared texture (0, 0, 0, 1) reads as "nothing here, at the far plane".
shader "Shaders/Quendrix/QuendrixDepthNormal"
property _BumpMap texture bump

pass "DepthNormals"
  vertex
out vec3 v_World;
out vec3 v_WorldNormal;
out vec2 v_UV;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_WorldNormal = mat3(transpose(_WorldToObject)) * in_Normal;
    v_UV = in_UV;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
in vec3 v_WorldNormal;
in vec2 v_UV;
uniform sampler2D _BumpMap;

vec3 BentNormal(vec3 n)
{
    vec3 dpx = dFdx(v_World), dpy = dFdy(v_World);
    vec2 duvx = dFdx(v_UV), duvy = dFdy(v_UV);
    vec3 dpyPerp = cross(dpy, n), dpxPerp = cross(n, dpx);
    vec3 tangent = dpyPerp * duvx.x + dpxPerp * duvy.x;
    vec3 bitangent = dpyPerp * duvx.y + dpxPerp * duvy.y;
    float scale = inversesqrt(max(max(dot(tangent, tangent), dot(bitangent, bitangent)), 1e-20));
    vec3 bump = texture(_BumpMap, v_UV).xyz * 2.0 - 1.0;
    return normalize(mat3(tangent * scale, bitangent * scale, n) * bump);
}

void main()
{
    vec3 viewNormal = (_WorldToView * vec4(BentNormal(normalize(v_WorldNormal)), 0.0)).xyz;
    float depth01 = -(_WorldToView * vec4(v_World, 1.0)).z / _ClipPlanes.y;
    float scaled = clamp(depth01, 0.0, 1.0) * 255.0;
    out_Color = vec4(normalize(viewNormal).xy * 0.5 + 0.5, fract(scaled), floor(scaled) / 255.0);
}
  end
