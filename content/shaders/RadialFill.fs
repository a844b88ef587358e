#version 330 core

// The bucket reveal: the filled layer shows inside a disc around the tap that grows with _FillValue
// and covers the whole quad at 1. _FillTex (the reveal gradient) roughens the rim a little.

in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;   // _MainTex: the filled layer
uniform sampler2D _FillTex;
uniform vec4 colDiffuse;
uniform float _FillValue;
uniform vec4 _Mouse;          // tap in texture coordinates, in .xy

out vec4 finalColor;

void main()
{
    vec2 centre = _Mouse.xy;
    // Farthest corner from the tap: the radius that covers the whole quad.
    vec2 far = max(centre, vec2(1.0) - centre);
    float coverAll = length(far);
    float edge = 0.04;
    float radius = _FillValue * (coverAll + edge);

    float d = distance(fragTexCoord, centre);
    float wobble = (texture(_FillTex, fragTexCoord * 3.0).a - 0.5) * edge * 0.5;
    float inside = 1.0 - smoothstep(radius - edge, radius, d + wobble);
    if (_FillValue >= 1.0) inside = 1.0;
    if (_FillValue <= 0.0) inside = 0.0;

    vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    finalColor = vec4(texel.rgb, texel.a * inside);
}
