#version 330
// Outlines over the rendered picture. _Pass picks the detector:
// 0 triangle on depth+normals, 1 Roberts cross on depth+normals, 2 Sobel on depth,
// 3 thin Sobel on depth, 4 diagonal pattern on luminance (darker side only). Normals are rebuilt from depth.

in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform sampler2D texture0;              // source colour
uniform sampler2D _CameraDepthTexture;   // non-linear window depth, 1 = far
uniform int _Pass;
uniform vec4 _Sensitivity;               // x depth, y normals, z 1, w normals
uniform float _BgFade;                   // 1 = edges only, over _BgColor
uniform vec4 _BgColor;
uniform float _SampleDistance;
uniform float _Exponent;
uniform float _Threshold;                // luminance threshold
uniform vec4 _MainTex_TexelSize;         // 1/w, 1/h, w, h
uniform vec4 _ClipPlanes;                // near, far
uniform vec4 _ProjScale;                 // tan(fov/2) * aspect, tan(fov/2)

float linearDepth(vec2 uv)
{
    float d = texture(_CameraDepthTexture, uv).r;
    float n = _ClipPlanes.x;
    float f = _ClipPlanes.y;
    float ndc = d * 2.0 - 1.0;
    return 2.0 * n * f / (f + n - ndc * (f - n));
}

vec3 viewPosition(vec2 uv)
{
    float z = linearDepth(uv);
    return vec3((uv * 2.0 - 1.0) * _ProjScale.xy * z, -z);
}

vec3 viewNormal(vec2 uv)
{
    vec3 p = viewPosition(uv);
    vec3 px = viewPosition(uv + vec2(_MainTex_TexelSize.x, 0.0)) - p;
    vec3 py = viewPosition(uv + vec2(0.0, _MainTex_TexelSize.y)) - p;
    return normalize(cross(px, py));
}

// 1 when two samples lie on the same surface, 0 across an edge.
float sameSurface(vec2 a, vec2 b)
{
    float da = linearDepth(a);
    float db = linearDepth(b);
    vec3 na = viewNormal(a);
    vec3 nb = viewNormal(b);
    float normalDiff = length(na - nb) * _Sensitivity.y;
    float depthDiff = abs(da - db) * _Sensitivity.x;
    return (normalDiff < 0.1 && depthDiff < 0.09 * min(da, db)) ? 1.0 : 0.0;
}

float sobelDepth(float spread, bool thin)
{
    vec2 t = _MainTex_TexelSize.xy * _SampleDistance * spread;
    vec2 uv = fragTexCoord;
    float c = linearDepth(uv);
    float tl = linearDepth(uv + t * vec2(-1.0, 1.0));
    float tm = linearDepth(uv + t * vec2(0.0, 1.0));
    float tr = linearDepth(uv + t * vec2(1.0, 1.0));
    float ml = linearDepth(uv + t * vec2(-1.0, 0.0));
    float mr = linearDepth(uv + t * vec2(1.0, 0.0));
    float bl = linearDepth(uv + t * vec2(-1.0, -1.0));
    float bm = linearDepth(uv + t * vec2(0.0, -1.0));
    float br = linearDepth(uv + t * vec2(1.0, -1.0));
    float gx = (tr + 2.0 * mr + br) - (tl + 2.0 * ml + bl);
    float gy = (tl + 2.0 * tm + tr) - (bl + 2.0 * bm + br);
    float g = length(vec2(gx, gy)) / max(c, 1e-4);
    if (thin)
    {
        // Only the nearer side of a depth step is outlined, which keeps the line one pixel wide.
        float mean = (tl + tm + tr + ml + mr + bl + bm + br) / 8.0;
        g = c < mean ? g : 0.0;
    }
    return 1.0 - clamp(g * _Sensitivity.x, 0.0, 1.0);
}

float luminance(vec3 c)
{
    return dot(c, vec3(0.2126, 0.7152, 0.0722));
}

void main()
{
    vec2 uv = fragTexCoord;
    vec2 t = _MainTex_TexelSize.xy * _SampleDistance;
    vec4 source = texture(texture0, uv);
    float edge = 1.0;

    if (_Pass == 0)
    {
        edge = sameSurface(uv, uv + t * vec2(1.0, 1.0)) * sameSurface(uv, uv + t * vec2(1.0, -1.0));
    }
    else if (_Pass == 1)
    {
        edge = sameSurface(uv + t * vec2(1.0, 1.0), uv + t * vec2(-1.0, -1.0))
             * sameSurface(uv + t * vec2(-1.0, 1.0), uv + t * vec2(1.0, -1.0));
    }
    else if (_Pass == 2)
    {
        edge = sobelDepth(1.0, false);
    }
    else if (_Pass == 3)
    {
        edge = sobelDepth(1.0, true);
    }
    else
    {
        // Only the darker side of a step is drawn, all round: a bright spark or a lit unit keeps its colour
        // and gets a dark rim on the ground beside it instead of turning black itself.
        float c = luminance(source.rgb);
        float a = luminance(texture(texture0, uv + t * vec2(1.0, 1.0)).rgb);
        float b = luminance(texture(texture0, uv + t * vec2(1.0, -1.0)).rgb);
        float d = luminance(texture(texture0, uv + t * vec2(-1.0, 1.0)).rgb);
        float e = luminance(texture(texture0, uv + t * vec2(-1.0, -1.0)).rgb);
        float brighter = max(max(a, b), max(d, e)) - c;
        edge = brighter > _Threshold ? 0.0 : 1.0;
    }

    edge = pow(clamp(edge, 0.0, 1.0), _Exponent);
    vec4 background = mix(source, _BgColor, _BgFade);
    finalColor = vec4(edge * background.rgb, source.a);
}
