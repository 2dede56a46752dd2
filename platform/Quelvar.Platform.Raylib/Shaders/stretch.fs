#version 330

// Copies the scene drawn at a fraction of the window's resolution over the whole window. The
// target has no mipmaps: sampling at level 0 spares a software renderer working out a level of
// detail per pixel, for the same bilinear result.
in vec2 fragTexCoord;

uniform sampler2D texture0;

out vec4 finalColor;

void main()
{
    finalColor = textureLod(texture0, fragTexCoord, 0.0);
}
