#version 330

// Up to 16 rings in one instanced draw, each with its values at its instance's index. ringBand
// holds the inner and outer radius over the lit arc (turn 0 to the fill, clockwise from the top)
// and over the dim rest, so the mesh covers only where the ring's light shows. A vertex takes the
// lit radii when a segment beside it reaches into the lit arc; the segment across the arc's end
// is then lit whole.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 ringMvp[16];
uniform vec4 ringEmission[16];
// Fill, inactive opacity, and the unit vector at the fill's end.
uniform vec4 ringShape[16];
uniform vec4 ringGlow[16];
uniform vec4 ringBand[16];
uniform float segmentTurn;

out vec3 localPosition;
flat out vec4 emission;
flat out vec4 shape;
flat out vec3 glow;

void main()
{
    int ring = gl_InstanceID;
    shape = ringShape[ring];
    emission = ringEmission[ring];
    glow = ringGlow[ring].xyz;
    float turn = vertexTexCoord.x;
    bool lit = shape.x > 0.0 && turn <= shape.x + segmentTurn;
    vec4 band = ringBand[ring];
    vec2 radii = lit ? band.xy : band.zw;
    float radius = vertexTexCoord.y > 0.5 ? radii.y : radii.x;
    localPosition = vec3(normalize(vertexPosition.xy) * radius, 0.0);
    gl_Position = ringMvp[ring] * vec4(localPosition, 1.0);
}
