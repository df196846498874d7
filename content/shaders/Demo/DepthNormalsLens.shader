// A lens that shows the depth-normals pre-pass: through it the opaque scene appears as its view-space
// normals (decoded from the r and g channels of "_CameraDepthNormalsTexture", x to red, y to green,
// z towards the camera to blue), darkening with depth; cleared texels show the lens's own tint.
// It draws with the transparents, after the pre-pass has published the texture.
// "_CameraDepthNormalsTexture" is the global the pre-pass publishes: left undeclared.
shader "Demo/DepthNormalsLens"
queue 3000
property _Tint color 0.12 0.12 0.16 1
property _RimColor color 0.9 0.92 1 1

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec2 v_UV;
void main()
{
    v_UV = in_UV;
    gl_Position = _WorldToClip * (_ObjectToWorld * vec4(in_Position, 1.0));
}
  end
  fragment
in vec2 v_UV;
uniform sampler2D _CameraDepthNormalsTexture;
uniform vec4 _Tint;
uniform vec4 _RimColor;
void main()
{
    vec4 encoded = texture(_CameraDepthNormalsTexture, gl_FragCoord.xy * _TargetPixels.zw);
    float depth01 = encoded.a + encoded.b / 255.0;
    vec2 xy = encoded.rg * 2.0 - 1.0;
    vec3 normal = vec3(xy, sqrt(max(0.0, 1.0 - dot(xy, xy))));
    vec3 c = depth01 >= 1.0 ? _Tint.rgb : (normal * 0.5 + 0.5) * (1.0 - 0.6 * clamp(depth01 * 20.0, 0.0, 1.0));
    vec2 edge = min(v_UV, 1.0 - v_UV);
    float rim = 1.0 - smoothstep(0.0, 0.03, min(edge.x, edge.y));
    out_Color = vec4(mix(c, _RimColor.rgb, rim), 1.0);
}
  end
