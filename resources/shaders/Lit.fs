#version 330
// Shapes: one directional light from above and a little behind the usual camera, plus ambient, so that
// faces of a shape read apart. Normals come from the screen-space slope of the surface, so every shape is
// drawn with flat facets (the game's low-poly look). _Noise (0..1) dissolves the surface in blocky noise
// with a glowing rim; _Flash (0..1) washes it towards white (a hit); _Glow (0..1) lights it from within.

in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragPosition;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _LightDirection;   // towards the light, world space
uniform vec4 _Ambient;          // rgb ambient
uniform float _Noise;
uniform float _Flash;
uniform float _Glow;

out vec4 finalColor;

float hash(vec3 p)
{
    return fract(sin(dot(p, vec3(12.9898, 78.233, 37.719))) * 43758.5453);
}

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
    float n = hash(floor(fragPosition * 6.0));
    if (_Noise > 0.0 && n < _Noise)
    {
        discard;
    }

    vec3 facet = cross(dFdx(fragPosition), dFdy(fragPosition));
    vec3 normal = dot(facet, facet) > 1e-12 ? normalize(facet) : normalize(fragNormal);
    if (dot(normal, fragNormal) < 0.0)
    {
        normal = -normal;
    }

    float diffuse = max(dot(normal, normalize(_LightDirection.xyz)), 0.0);
    vec3 lit = base.rgb * (_Ambient.rgb + (1.0 - _Ambient.rgb) * diffuse);
    lit = mix(lit, base.rgb * 1.25, clamp(_Glow, 0.0, 1.0));
    lit = mix(lit, vec3(1.0), clamp(_Flash, 0.0, 1.0) * 0.85);
    float rim = _Noise > 0.0 ? 1.0 - smoothstep(0.0, 0.08, n - _Noise) : 0.0;
    finalColor = vec4(mix(lit, vec3(1.0, 0.55, 0.15), rim), base.a);
}
