#version 330
// One directional light from above and a little behind the usual camera, plus ambient, so that
// faces of a shape read apart.

in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragPosition;

uniform vec4 colDiffuse;
uniform vec4 _LightDirection;   // towards the light, world space
uniform vec4 _Ambient;          // rgb ambient

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    float diffuse = max(dot(n, normalize(_LightDirection.xyz)), 0.0);
    vec3 lit = colDiffuse.rgb * (_Ambient.rgb + (1.0 - _Ambient.rgb) * diffuse);
    finalColor = vec4(lit, colDiffuse.a);
}
