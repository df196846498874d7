// Screen-space distance and height fog over the camera image ("_MainTex"), placed in the world by
// "_CameraDepthTexture".
// Passes 0, 1, 2 draw the fogged image (distance and height fog, distance fog only, height fog only);
// passes 3, 4, 5 draw the fog image of the same three cases: the fog colour in rgb, the fog amount in a.
//
// _FrustumCornersWS: the far-plane corners as world vectors from the camera; the matrix arrives as
//   given, so column i here is row i there: 0 bottom-left, 1 bottom-right, 2 top-left, 3 top-right.
// _CameraWS: the camera position.
// _HeightParams: x fog top y, y camera y minus the top, z 1 when the camera is in the fog, w half the
//   height density. Below the top the fog thickens linearly with depth under it.
// _DistanceParams: x minus the start distance (added to the distance), y 1 to leave far-plane pixels
//   unfogged, 2 to fog them.
// _SceneFogParams, _SceneFogMode: the scene fog: x density·sqrt(log2 e), y density·log2 e, z -1/(end-start),
//   w end/(end-start); mode x 1 linear, 2 exponential, 3 squared exponential, y 1 for radial distance.
// _FogTint tints the scene fog colour (_FogColor); _MaxValue caps the fog amount; _EnLoss darkens
// what the fog lets through and what it adds, the more the denser it is.
shader "Hidden/SSMS Global Fog"
property _FrustumCornersWS matrix
property _CameraWS vector 0 0 0 0
property _HeightParams vector 1 0 0 1
property _DistanceParams vector 0 1 0 0
property _SceneFogParams vector 0 0 0 0
property _SceneFogMode vector 2 0 0 0
property _FogTint color 1 1 1 1
property _MaxValue float 0.999
property _EnLoss float 0

common
#ifdef MIRVO_VERTEX
out vec2 v_UV;
void main()
{
    v_UV = in_UV;
    gl_Position = vec4(in_Position.xy, 0.0, 1.0);
}
#endif
#ifdef MIRVO_FRAGMENT
in vec2 v_UV;
uniform sampler2D _MainTex;
uniform sampler2D _CameraDepthTexture;
uniform mat4 _FrustumCornersWS;
uniform vec4 _CameraWS;
uniform vec4 _HeightParams;
uniform vec4 _DistanceParams;
uniform vec4 _SceneFogParams;
uniform vec4 _SceneFogMode;
uniform vec4 _FogTint;
uniform float _MaxValue;
uniform float _EnLoss;

// View depth from a stored depth (0 near, 1 far) of the camera's perspective projection.
float ViewDepth(float stored)
{
    float near = _ClipPlanes.x, far = _ClipPlanes.y;
    float ndc = stored * 2.0 - 1.0;
    return 2.0 * far * near / (far + near - ndc * (far - near));
}

// How much of the scene the scene fog lets through at distance z (1: nothing is fogged).
float SceneFogVisibility(float z)
{
    float mode = _SceneFogMode.x;
    float visible = 1.0;
    if (mode > 2.5)
        visible = exp2(-(_SceneFogParams.x * z) * (_SceneFogParams.x * z));
    else if (mode > 1.5)
        visible = exp2(-_SceneFogParams.y * z);
    else if (mode > 0.5)
        visible = z * _SceneFogParams.z + _SceneFogParams.w;
    return clamp(visible, 0.0, 1.0);
}

// The fog's optical depth along the way from the camera to a point `toPoint` away, whose height over
// the fog top is `pointAbove`: the part of the way under the top, times the mean depth under it.
float HeightFogDepth(vec3 toPoint, float pointAbove)
{
    float cameraAbove = _HeightParams.y;
    float cameraUnder = _HeightParams.z > 0.5 ? -cameraAbove : 0.0;
    float pointUnder = max(-pointAbove, 0.0);
    float under = cameraUnder + pointUnder;
    // All of the way when both ends are under the top, else the part beyond the crossing.
    float share = (cameraUnder > 0.0 && pointUnder > 0.0) ? 1.0 : under / max(abs(pointAbove - cameraAbove), 1e-5);
    return _HeightParams.w * length(toPoint) * share * under;
}

// The fog amount of this pixel (0 none, up to _MaxValue) with the distance and height parts chosen.
float FogAmount(bool distanceFog, bool heightFog)
{
    float stored = texture(_CameraDepthTexture, v_UV).r;
    if (stored >= 0.99999 && _DistanceParams.y < 1.5)
        return 0.0;
    float depth = ViewDepth(stored);
    vec3 ray = mix(mix(_FrustumCornersWS[0].xyz, _FrustumCornersWS[1].xyz, v_UV.x),
                   mix(_FrustumCornersWS[2].xyz, _FrustumCornersWS[3].xyz, v_UV.x), v_UV.y);
    vec3 toPoint = ray * (depth / _ClipPlanes.y);
    float visible = 1.0;
    if (distanceFog)
    {
        float fogDistance = _SceneFogMode.y > 0.5 ? length(toPoint) : depth;
        visible *= SceneFogVisibility(max(fogDistance + _DistanceParams.x, 0.0));
    }
    if (heightFog)
    {
        float pointAbove = _CameraWS.y + toPoint.y - _HeightParams.x;
        visible *= exp(-HeightFogDepth(toPoint, pointAbove));
    }
    return min(1.0 - visible, _MaxValue);
}

vec3 FogColor()
{
    return _FogColor.rgb * _FogTint.rgb;
}

vec4 Fogged(bool distanceFog, bool heightFog)
{
    vec4 scene = texture(_MainTex, v_UV);
    float amount = FogAmount(distanceFog, heightFog);
    vec3 fogged = mix(scene.rgb, FogColor(), amount) / (1.0 + max(_EnLoss, 0.0) * amount);
    return vec4(fogged, scene.a);
}

vec4 FogImage(bool distanceFog, bool heightFog)
{
    return vec4(FogColor(), FogAmount(distanceFog, heightFog));
}
#endif
end

pass "DistanceAndHeight"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Fogged(true, true);
}
  end

pass "Distance"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Fogged(true, false);
}
  end

pass "Height"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = Fogged(false, true);
}
  end

pass "DistanceAndHeightImage"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = FogImage(true, true);
}
  end

pass "DistanceImage"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = FogImage(true, false);
}
  end

pass "HeightImage"
  cull off
  ztest always
  zwrite off
  vertex
  end
  fragment
void main()
{
    out_Color = FogImage(false, true);
}
  end
