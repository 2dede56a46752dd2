#version 330

// Saturated surfaces (tiles, ball, crystal): one soft key light, ambient, and a rim towards
// the viewer so shapes read against the dark tube.
in vec3 fragPosition;
in vec3 fragNormal;

uniform vec4 _BaseColor;
uniform vec3 viewPos;

out vec4 finalColor;

void main()
{
    vec3 n = normalize(fragNormal);
    vec3 toView = normalize(viewPos - fragPosition);
    if (dot(n, toView) < 0.0) n = -n;
    vec3 light = normalize(vec3(-0.35, 0.8, 0.45));
    float diffuse = max(dot(n, light), 0.0);
    float rim = pow(1.0 - max(dot(n, toView), 0.0), 3.0);
    vec3 colour = _BaseColor.rgb * (0.42 + 0.58 * diffuse) + _BaseColor.rgb * rim * 0.35;
    finalColor = vec4(colour, _BaseColor.a);
}
