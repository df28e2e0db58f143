#version 330
in vec3 vertexPosition;
// One fixed location in every program: raylib leaves the instance attributes enabled on each mesh's vertex
// array, so two programs placing them differently would corrupt each other's vertex inputs.
layout(location = 10) in mat4 instanceTransform;
uniform mat4 viewProj;

// POSED: pose families: positions and normals come from rows 2f and 2f + 1 of the pose texture, f in the tint's alpha.
#if POSED
uniform sampler2D poses;
#endif

void main()
{
    mat4 m = instanceTransform;
#if POSED
    vec3 position = texelFetch(poses, ivec2(gl_VertexID, int(m[3][3] + 0.5) * 2), 0).xyz;
#else
    vec3 position = vertexPosition;
#endif
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    gl_Position = viewProj * (m * vec4(position, 1.0));
}
