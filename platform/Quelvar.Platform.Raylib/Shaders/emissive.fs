#version 330

// A glowing disc: a solid core to 70 % of the radius and a soft halo to the edge, meant to be
// drawn additively.
in vec3 localPosition;

uniform vec4 _Emission;

out vec4 finalColor;

void main()
{
    float r = length(localPosition.xy) * 2.0;
    float core = 1.0 - smoothstep(0.66, 0.72, r);
    float halo = pow(1.0 - clamp(r, 0.0, 1.0), 2.0) * 0.9;
    float intensity = max(core, halo);
    finalColor = vec4(_Emission.rgb * intensity, _Emission.a);
}
