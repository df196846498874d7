// The scan wave. Each pixel's world position comes from the camera depth; the band lies behind the
// wavefront, from _radius back to _radius - _width (a sphere around _pos with _SCANCIRCLE, a plane
// sweeping along world +z from _pos.z with _SCANLINE). Inside it, scanMask falls from
// _scanMaskIntensity at the front to 0 at the trail (exponent _power); the sky is never scanned.
//
// The colour (_mainColor, or the front-middle-trail gradient, times _colorIntensity) is laid on by the
// colour mask: the flat mask (scanMask shaped by its power and intensity), plus the Fresnel mask
// (surfaces seen edge-on, normals from the depth) and the Sobel mask (depth edges: the depth's
// screen-space gradient relative to the depth), times the overlay texture projected on world xz when
// that is on. _blendMode: 1 lays the colour over the scene,
// 2 adds it, 3 first darkens the band towards black. Horizontal bars (_horizontalBarScale bars per
// screen height, _horizontalBarSize pixels high) are added inside the band.
//
// _Distort: the band's scene is read through the noise texture _textureDistort (mid-grey is no
// offset; a 1x1 texture, the default when none is set, distorts nothing) and takes the line colour
// where the noise is strong. _Outline: inside the band the scene (or _BGColor, through which the scene
// shows by _CharacterBlend) gets _LineColor lines at silhouettes (jumps in depth) and creases (jumps in
// "_CameraDepthNormalsTexture" when a depth-normals pass made it; without it only depth edges are
// drawn). Thickness is in pixels of _SceneTexelSize; a threshold raises what counts as an edge.
//
// _radius 0 or below leaves the image exactly unchanged (unless a debug mode is on); _debugMode 1 to 4
// shows the scan mask, the colour mask, the colour and the added colour on black.
// Every switch of the effect is a uniform, and not every rasteriser skips the side of a branch that no
// pixel takes, so texture reads are kept few: only the outline and the distortion, behind their
// keywords, read more.
// "_InputTexture", "_CameraDepthTexture" and "_CameraDepthNormalsTexture" are globals and so are not
// declared here: a declared property would hide the global of the same name.
shader "Hidden/Mespin/PostProcess/ScanEffect"
keywords _SCANCIRCLE _SCANLINE _Outline _Distort
property _debugMode float 0
property _blendMode float 1
property _pos vector 0 0 0 0
property _radius float 0
property _width float 30
property _power float 1
property _scanMaskIntensity float 1
property _useFlatColorMask float 1
property _flatColorMaskPower float 1
property _flatColorMaskIntensity float 1
property _useFresnellMask float 0
property _fresnelMaskPower float 3
property _useSobelMask float 0
property _useTextureOverlayMask float 0
property _textureOverlayMask texture white
property _textureOverlayMaskScale float 0.1
property _textureOverlayMaskLod float -1
property _mainColor vector 1 1 1 1
property _colorIntensity float 1
property _useGradientColor float 0
property _middleColor vector 1 1 1 1
property _trailColor vector 1 1 1 1
property _gradientFalloff float 1
property _useHorizontalBar float 0
property _horizontalBarColor vector 1 1 1 1
property _horizontalBarScale float 100
property _horizontalBarSize float 2
property _useDistorteTex float 0
property _textureDistort texture grey
property _DistortTiling float 3
property _DistortIntensity float 0.05
property _DistortLineBlend float 5
property _useOutlineTex float 0
property _LineIntensityOffset float 1
property _AugmentSceneColor float 1
property _BGColor color 1 1 1 1
property _LineColor color 0 0 1 1
property _SILineEnable float 1
property _SILineThickness float 1
property _SILineThreshold float 0
property _CRLineEnable float 1
property _CRLineThickness float 1
property _CRLineThreshold float 0
property _CharacterBlend float 0.8
property _EndBlend float 1
property _SceneTexelSize vector 0 0 0 0

pass "ScanEffect"
  cull off
  ztest always
  zwrite off
  vertex
out vec2 v_UV;
void main()
{
    v_UV = in_UV;
    gl_Position = vec4(in_Position.xy, 0.0, 1.0);
}
  end
  fragment
in vec2 v_UV;
uniform sampler2D _InputTexture;
uniform sampler2D _CameraDepthTexture;
uniform sampler2D _CameraDepthNormalsTexture;
uniform float _debugMode;
uniform float _blendMode;
uniform vec4 _pos;
uniform float _radius;
uniform float _width;
uniform float _power;
uniform float _scanMaskIntensity;
uniform float _useFlatColorMask;
uniform float _flatColorMaskPower;
uniform float _flatColorMaskIntensity;
uniform float _useFresnellMask;
uniform float _fresnelMaskPower;
uniform float _useSobelMask;
uniform float _useTextureOverlayMask;
uniform sampler2D _textureOverlayMask;
uniform float _textureOverlayMaskScale;
uniform float _textureOverlayMaskLod;
uniform vec4 _mainColor;
uniform float _colorIntensity;
uniform float _useGradientColor;
uniform vec4 _middleColor;
uniform vec4 _trailColor;
uniform float _gradientFalloff;
uniform float _useHorizontalBar;
uniform vec4 _horizontalBarColor;
uniform float _horizontalBarScale;
uniform float _horizontalBarSize;
uniform float _useDistorteTex;
uniform sampler2D _textureDistort;
uniform float _DistortTiling;
uniform float _DistortIntensity;
uniform float _DistortLineBlend;
uniform float _useOutlineTex;
uniform float _LineIntensityOffset;
uniform float _AugmentSceneColor;
uniform vec4 _BGColor;
uniform vec4 _LineColor;
uniform float _SILineEnable;
uniform float _SILineThickness;
uniform float _SILineThreshold;
uniform float _CRLineEnable;
uniform float _CRLineThickness;
uniform float _CRLineThreshold;
uniform float _CharacterBlend;
uniform float _EndBlend;
uniform vec4 _SceneTexelSize;

// A relative change below this never counts as an edge; the thresholds add to it.
const float EdgeFloor = 0.1;

vec3 WorldAt(vec2 uv, float depth)
{
    vec4 world = _ClipToWorld * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
    return world.xyz / world.w;
}

// Distance from the camera plane, from a stored depth of a perspective camera.
float LinearDepth(float depth)
{
    float near = _ClipPlanes.x, far = _ClipPlanes.y;
    return 2.0 * near * far / (far + near - (depth * 2.0 - 1.0) * (far - near));
}

float LinearDepthAt(vec2 uv)
{
    return LinearDepth(texture(_CameraDepthTexture, uv).r);
}

float ScanDistance(vec3 world)
{
#if defined(_SCANLINE)
    return world.z - _pos.z;
#else
    return distance(world, _pos.xyz);
#endif
}

// On a plane the reciprocal of linear depth changes linearly across the screen, so its Laplacian,
// relative to the centre, is 0 there and large where the depth jumps.
float DepthEdge(vec2 uv, vec2 texel, float centre)
{
    float sum = centre / LinearDepthAt(uv + vec2(texel.x, 0.0)) + centre / LinearDepthAt(uv - vec2(texel.x, 0.0))
              + centre / LinearDepthAt(uv + vec2(0.0, texel.y)) + centre / LinearDepthAt(uv - vec2(0.0, texel.y));
    return abs(4.0 - sum);
}

float NormalEdge(vec2 uv, vec2 texel)
{
    vec3 c = texture(_CameraDepthNormalsTexture, uv).rgb;
    float d = max(max(length(texture(_CameraDepthNormalsTexture, uv + vec2(texel.x, 0.0)).rgb - c),
                      length(texture(_CameraDepthNormalsTexture, uv - vec2(texel.x, 0.0)).rgb - c)),
                  max(length(texture(_CameraDepthNormalsTexture, uv + vec2(0.0, texel.y)).rgb - c),
                      length(texture(_CameraDepthNormalsTexture, uv - vec2(0.0, texel.y)).rgb - c)));
    return d;
}

vec3 BandColor(float trail)
{
    vec3 c = _mainColor.rgb;
    if (_useGradientColor > 0.5)
    {
        float g = pow(clamp(trail, 0.0, 1.0), max(_gradientFalloff, 1e-3));
        c = g < 0.5 ? mix(_mainColor.rgb, _middleColor.rgb, g * 2.0) : mix(_middleColor.rgb, _trailColor.rgb, g * 2.0 - 1.0);
    }
    return c * _colorIntensity;
}

void main()
{
    vec2 uv = v_UV;
    vec4 scene = texture(_InputTexture, uv);
    if (_radius <= 0.0 && _debugMode < 0.5)
    {
        out_Color = scene;
        return;
    }

    float depth = texture(_CameraDepthTexture, uv).r;
    vec3 world = WorldAt(uv, depth);
    // Derivatives and implicit-lod reads stay in uniform control flow, before anything branches per pixel.
    vec3 normal = normalize(cross(dFdx(world), dFdy(world)));
    float centre = LinearDepth(depth);
    float depthGradient = clamp(length(vec2(dFdx(centre), dFdy(centre))) / max(centre, 1e-4), 0.0, 1.0);
    vec2 overlayUV = world.xz * _textureOverlayMaskScale;
    float overlay = _textureOverlayMaskLod < 0.0 ? texture(_textureOverlayMask, overlayUV).r
                                                 : textureLod(_textureOverlayMask, overlayUV, _textureOverlayMaskLod).r;

    float behind = _radius - ScanDistance(world);
    float trail = behind / max(_width, 1e-4);
    float inBand = behind >= 0.0 && trail <= 1.0 && depth < 1.0 ? 1.0 : 0.0;
    float scanMask = inBand * pow(clamp(1.0 - trail, 0.0, 1.0), _power) * _scanMaskIntensity;
    float bandWeight = clamp(scanMask, 0.0, 1.0);

    vec2 texel = _SceneTexelSize.xy;
    vec4 band = scene;
#if defined(_Distort)
    if (_useDistorteTex > 0.5 && textureSize(_textureDistort, 0).x > 1)
    {
        vec2 noise = (texture(_textureDistort, uv * _DistortTiling).rg - 0.5) * 2.0;
        band = texture(_InputTexture, uv + noise * _DistortIntensity * bandWeight);
        float lineMix = clamp(length(noise) * _DistortLineBlend, 0.0, 1.0) * bandWeight * _LineColor.a;
        band.rgb = mix(band.rgb, _LineColor.rgb, lineMix);
    }
#endif
#if defined(_Outline)
    if (_useOutlineTex > 0.5 && inBand > 0.0)
    {
        float lines = 0.0;
        if (_SILineEnable > 0.5)
            lines = step(EdgeFloor + _SILineThreshold, DepthEdge(uv, texel * _SILineThickness, centre));
        if (_CRLineEnable > 0.5 && textureSize(_CameraDepthNormalsTexture, 0).x > 1)
            lines = max(lines, step(EdgeFloor + _CRLineThreshold, NormalEdge(uv, texel * _CRLineThickness)));
        vec3 under = _AugmentSceneColor > 0.5 ? band.rgb : mix(_BGColor.rgb, band.rgb, _CharacterBlend);
        vec3 outlined = mix(under, _LineColor.rgb, clamp(lines * _LineIntensityOffset, 0.0, 1.0));
        band.rgb = mix(band.rgb, outlined, bandWeight);
    }
#endif

    float colorMask = 0.0;
    if (_useFlatColorMask > 0.5)
        colorMask += pow(bandWeight, _flatColorMaskPower) * _flatColorMaskIntensity;
    if (_useFresnellMask > 0.5)
    {
        vec3 toCamera = normalize(_CameraPosition.xyz - world);
        colorMask += pow(1.0 - abs(dot(normal, toCamera)), _fresnelMaskPower) * bandWeight;
    }
    if (_useSobelMask > 0.5)
        colorMask += depthGradient * bandWeight;
    if (_useTextureOverlayMask > 0.5)
        colorMask *= overlay;
    colorMask = clamp(colorMask, 0.0, 1.0);

    vec3 color = BandColor(trail);
    float bars = 0.0;
    if (_useHorizontalBar > 0.5)
    {
        float period = _TargetPixels.y / max(_horizontalBarScale, 1e-3);
        bars = mod(gl_FragCoord.y, period) < _horizontalBarSize ? bandWeight : 0.0;
    }
    vec3 added = color * colorMask + _horizontalBarColor.rgb * bars;

    vec3 result;
    if (_blendMode > 2.5)
        result = mix(band.rgb * (1.0 - bandWeight), color, colorMask);
    else if (_blendMode > 1.5)
        result = band.rgb + color * colorMask;
    else
        result = mix(band.rgb, color, colorMask);
    result += _horizontalBarColor.rgb * bars;

    if (_debugMode > 3.5)
        out_Color = vec4(added, 1.0);
    else if (_debugMode > 2.5)
        out_Color = vec4(color, 1.0);
    else if (_debugMode > 1.5)
        out_Color = vec4(vec3(colorMask), 1.0);
    else if (_debugMode > 0.5)
        out_Color = vec4(vec3(scanMask), 1.0);
    else
        out_Color = vec4(mix(scene.rgb, result, _EndBlend), scene.a);
}
  end
