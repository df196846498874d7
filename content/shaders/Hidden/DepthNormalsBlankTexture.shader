// Depth of opaque objects with a blank normal: every surface reads as facing the camera, (0, 0, 1).
// Same encoding as "Hidden/DepthNormalsTexture": r, g = 0.5 (the normal's x and y), a + b / 255 = the
// view depth divided by the far plane.
shader "Hidden/DepthNormalsBlankTexture"

pass "DepthNormals"
  vertex
out float v_Depth01;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_Depth01 = -(_WorldToView * world).z / _ClipPlanes.y;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in float v_Depth01;
void main()
{
    float scaled = clamp(v_Depth01, 0.0, 1.0) * 255.0;
    out_Color = vec4(0.5, 0.5, fract(scaled), floor(scaled) / 255.0);
}
  end
