#version 330

// The ring's annulus with its radii set per draw: bandLit holds the inner and outer radius over
// the lit arc (turn 0 to _Fill, clockwise from the top), bandDim those over the rest, so the mesh
// covers only where the ring's light shows. A vertex takes the lit radii when a segment beside it
// reaches into the lit arc; the segment across the arc's end is then lit whole.
in vec3 vertexPosition;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform vec2 bandLit;
uniform vec2 bandDim;
uniform float _Fill;
uniform float segmentTurn;

out vec3 localPosition;

void main()
{
    float turn = vertexTexCoord.x;
    bool lit = _Fill > 0.0 && turn <= _Fill + segmentTurn;
    vec2 band = lit ? bandLit : bandDim;
    float radius = vertexTexCoord.y > 0.5 ? band.y : band.x;
    localPosition = vec3(normalize(vertexPosition.xy) * radius, 0.0);
    gl_Position = mvp * vec4(localPosition, 1.0);
}
