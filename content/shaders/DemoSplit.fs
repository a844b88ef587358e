#version 330

// The window backend's demo: left of _Split the quad shows _Left, right of it the texture.
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;
uniform float _Split;
uniform vec4 _Left;

out vec4 finalColor;

void main()
{
    if (fragTexCoord.x < _Split) finalColor = _Left;
    else finalColor = texture(texture0, fragTexCoord) * fragColor;
}
