// A lit opaque surface that shows how far behind a transparent object it lies: where
// "_CameraTransparentDepthTexture" holds a nearer surface, the colour turns towards _GapColor with
// the eye-space distance between the two, reaching it at _GapRange units.
// "_CameraTransparentDepthTexture" is a global of the pre-pass: left undeclared.
shader "Kessa/GlassBackdrop"
property _Color color 0.8 0.8 0.8 1
property _GapColor color 0.1 0.6 1 1
property _GapRange float 2

pass "StandardForward"
  tags LightMode=StandardForward
  vertex
out vec3 v_World;
out vec3 v_Normal;
void main()
{
    vec4 world = _ObjectToWorld * vec4(in_Position, 1.0);
    v_World = world.xyz;
    v_Normal = mat3(transpose(_WorldToObject)) * in_Normal;
    gl_Position = _WorldToClip * world;
}
  end
  fragment
in vec3 v_World;
in vec3 v_Normal;
uniform vec4 _Color;
uniform vec4 _GapColor;
uniform float _GapRange;
uniform sampler2D _CameraTransparentDepthTexture;

// Window depth (0 near, 1 far) to the distance along the view axis.
float EyeDepth(float depth)
{
    float near = _ClipPlanes.x, far = _ClipPlanes.y;
    float ndc = depth * 2.0 - 1.0;
    return 2.0 * near * far / (far + near - ndc * (far - near));
}

void main()
{
    float diffuse = max(dot(normalize(v_Normal), normalize(_MainLightDirection.xyz)), 0.0);
    vec3 c = _Color.rgb * (_AmbientColor.rgb + _MainLightColor.rgb * diffuse);
    float glass = texture(_CameraTransparentDepthTexture, gl_FragCoord.xy * _TargetPixels.zw).r;
    float gap = EyeDepth(gl_FragCoord.z) - EyeDepth(glass);
    if (glass < 1.0 && gap > 0.0)
        c = mix(c, _GapColor.rgb, clamp(gap / _GapRange, 0.0, 1.0) * 0.8);
    out_Color = vec4(MirvoApplyFog(c, length(_CameraPosition.xyz - v_World)), 1.0);
}
  end
