#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexRingRegion;
in vec4 vertexRing;
uniform mat4 mvp;
out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec4 ringRegion;
flat out vec4 ring;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    ringRegion = vertexRingRegion;
    ring = vertexRing;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
