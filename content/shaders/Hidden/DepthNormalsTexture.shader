// Depth and view-space normal of opaque objects, for the depth-normals pre-pass.
// Encoding (8 bits per channel): r, g = the view-space normal's x and y mapped from -1..1 to 0..1
// (its z, towards the camera, is sqrt(1 - x*x - y*y)); a + b / 255 = the view depth divided by the
// far plane. The cleared texture (0, 0, 0, 1) reads as "nothing here, at the far plane".
shader "Hidden/DepthNormalsTexture"

pass "DepthNormals"
  vertex
out vec3 v_ViewNormal;
out float v_Depth01;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    vec3 worldNormal = mat3(transpose(_WorldToObject)) * in_Normal;
    v_ViewNormal = (_WorldToView * vec4(worldNormal, 0.0)).xyz;
    v_Depth01 = -(_WorldToView * world).z / _ClipPlanes.y;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_ViewNormal;
in float v_Depth01;
void main()
{
    float scaled = clamp(v_Depth01, 0.0, 1.0) * 255.0;
    out_Color = vec4(normalize(v_ViewNormal).xy * 0.5 + 0.5, fract(scaled), floor(scaled) / 255.0);
}
  end
