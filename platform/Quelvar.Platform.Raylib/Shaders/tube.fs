#version 330

// The inside of the backdrop tube: the scheme colour, darker towards the viewer, with faint
// lines along its length and across it so speed and depth read.
in vec2 fragTexCoord;
in vec3 fragPosition;

uniform vec4 _TubeColor;
uniform vec3 viewPos;

out vec4 finalColor;

float line(float value, float count, float width)
{
    float f = abs(fract(value * count) - 0.5) * 2.0;
    return smoothstep(1.0 - width, 1.0, f);
}

void main()
{
    float along = fragTexCoord.y;
    float lines = line(fragTexCoord.x, 24.0, 0.06) * 0.5 + line(along, 12.0, 0.03) * 0.25;
    float depth = clamp(length(viewPos - fragPosition) / 60.0, 0.0, 1.0);
    vec3 base = _TubeColor.rgb * (0.45 + 0.55 * depth);
    finalColor = vec4(base + _TubeColor.rgb * lines * 0.8, 1.0);
}
