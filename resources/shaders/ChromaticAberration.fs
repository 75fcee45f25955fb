#version 330
// Splits red and blue apart towards the screen edges, like a cheap lens.

in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

uniform sampler2D texture0;
uniform float _Intensity;          // 0 = off, 1 = strong

void main()
{
    vec2 uv = fragTexCoord;
    vec2 fromCentre = uv - vec2(0.5);
    // Grows with the square of the distance from the centre: about 16 pixels at a 1280-wide corner at full strength.
    vec2 shift = fromCentre * dot(fromCentre, fromCentre) * _Intensity * 0.05;
    float r = texture(texture0, uv - shift).r;
    vec4 g = texture(texture0, uv);
    float b = texture(texture0, uv + shift).b;
    finalColor = vec4(r, g.g, b, g.a);
}
