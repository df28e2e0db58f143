#version 330
in vec3 vertexPosition;
// One fixed location in every program: raylib leaves the instance attributes enabled on each mesh's vertex
// array, so two programs placing them differently would corrupt each other's vertex inputs.
layout(location = 10) in mat4 instanceTransform;
uniform mat4 viewProj;
// Away from the sun, never level with the ground.
uniform vec3 sunDir;
// Lifts the flattened caster off its plane so the ground under it does not hide it.
uniform float lift;

// POSED: pose families: positions come from row 2f of the pose texture, f in the bottom row's last element.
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
    // The bottom row's first element carries the height of the plane the caster's shadow lies on.
    float plane = m[0][3];
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(position, 1.0);
    // Along the sun down to the plane; anything already below it stays where it is, on it.
    float above = max(world.y - plane, 0.0);
    world.xz -= sunDir.xz * (above / sunDir.y);
    world.y = plane + lift;
    gl_Position = viewProj * world;
}
