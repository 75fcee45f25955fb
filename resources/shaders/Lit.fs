#version 330
// Shapes: one directional light from above and a little behind the usual camera, plus ambient, so that
// faces of a shape read apart. _Noise (0..1) dissolves the surface in blocky noise with a glowing rim.

in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragPosition;

uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 _LightDirection;   // towards the light, world space
uniform vec4 _Ambient;          // rgb ambient
uniform float _Noise;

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

    vec3 normal = normalize(fragNormal);
    float diffuse = max(dot(normal, normalize(_LightDirection.xyz)), 0.0);
    vec3 lit = base.rgb * (_Ambient.rgb + (1.0 - _Ambient.rgb) * diffuse);
    float rim = _Noise > 0.0 ? 1.0 - smoothstep(0.0, 0.08, n - _Noise) : 0.0;
    finalColor = vec4(mix(lit, vec3(1.0, 0.55, 0.15), rim), base.a);
}
