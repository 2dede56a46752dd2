#version 330

// A neon ring on an annulus that ring.vs sizes to where this light shows. The band near the outer edge is lit
// clockwise from the top over the fraction _Fill of the turn, and dim elsewhere; a soft halo
// around it gives the glow. _InactiveOpacity below 1 reveals three inner sub-lines (fully at
// 0.985), whose brightness and width _Glow1, _Glow2 and _Glow3 raise above their resting 1.
// Rings at rest draw with a build of SUB_LINES_HIDDEN, and the build without it draws only rings whose
// sub-lines show: a software renderer works out a branch for every pixel even when none takes it.
in vec3 localPosition;
// The ring's values, from ring.vs: _Emission; _Fill, _InactiveOpacity and the unit vector at the
// fill's end; _Glow1 to _Glow3.
flat in vec4 emission;
flat in vec4 shape;
flat in vec3 glow;

out vec4 finalColor;


float band(float r, float centre, float halfWidth, float haloWidth)
{
    float d = abs(r - centre);
    float core = 1.0 - smoothstep(halfWidth * 0.7, halfWidth, d);
    float halo = exp(-d / haloWidth) * 0.45;
    return max(core, halo);
}

float subLine(float r, float centre, float glow)
{
    float g = max(glow - 1.0, 0.0);
    float width = 0.004 * (1.0 + g * 0.04);
    return band(r, centre, width, 0.004 + g * 0.0006) * (0.55 + g * 0.06);
}

void main()
{
    float r = length(localPosition.xy);
    float fill = shape.x;
    vec2 fillEnd = shape.zw;
    // The test below depends on the ring's values only, so every pixel of a ring takes the same branch and
    // a GPU skips the arc test for a ring fully lit.
    float lit = 1.0;
    if (fill < 1.0)
    {
        // The pixel's turn from the top is at most _Fill: the sign of its cross product with the
        // arc's end says which side of the end it lies on, and x which half of the turn it is in.
        vec2 p = localPosition.xy;
        float side = p.x * fillEnd.y - p.y * fillEnd.x;
        bool inArc = fill <= 0.5 ? (p.x >= 0.0 && side <= 0.0) : !(p.x < 0.0 && side > 0.0);
        lit = inArc ? 1.0 : 0.0;
    }
    float ring = band(r, 0.44, 0.018, 0.012) * mix(0.12, 1.0, lit);
    float lines = 0.0;
#ifndef SUB_LINES_HIDDEN
    float reveal = clamp((1.0 - shape.y) / 0.015, 0.0, 1.0);
    lines = (subLine(r, 0.40, glow.x) + subLine(r, 0.36, glow.y) + subLine(r, 0.32, glow.z)) * reveal;
#endif
    float edge = 1.0 - smoothstep(0.49, 0.5, r);
    float intensity = (ring + lines) * edge;
    finalColor = vec4(emission.rgb * intensity, emission.a);
}
