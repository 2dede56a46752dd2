#version 330

uniform vec4 _BaseColor;

out vec4 finalColor;

void main()
{
    finalColor = _BaseColor;
}
