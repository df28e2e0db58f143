#version 330
in vec3 vertexPosition;
// One fixed location in every program: raylib leaves the instance attributes enabled on each mesh's vertex
// array, so two programs placing them differently would corrupt each other's vertex inputs.
layout(location = 10) in mat4 instanceTransform;
uniform mat4 viewProj;

void main()
{
    mat4 m = instanceTransform;
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    gl_Position = viewProj * (m * vec4(vertexPosition, 1.0));
}
