#version 330
// Built in variants by the lines the renderer puts after the version: LIT (sun, sky light, shadows and
// highlights), BLENDED (alpha kept), TEXTURED (a colour texture), SHADOWMAP (lit ones look the sun up in the
// shadow map; without it the ground's shadows are drawn apart) and POSED (positions and normals from a pose
// family's texture). Each leaves out what it does not use, so a software GL, which runs both sides of a branch,
// fetches, interpolates and shades only what the variant needs.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// Merged draws: the vertex's sub-mesh, whose colour and smoothness come from the rows below.
in vec2 vertexTexCoord2;
// The bottom row of each instance matrix carries the instance tint; it is reset before use.
// One fixed location in every program: raylib leaves the instance attributes enabled on each mesh's vertex
// array, so two programs placing them differently would corrupt each other's vertex inputs.
layout(location = 10) in mat4 instanceTransform;

uniform mat4 viewProj;
// The sun's projection is orthographic, so its light-space position interpolates exactly from the vertices.
uniform mat4 lightViewProj;
uniform vec4 texST;
uniform int billboard;

// Pose families: positions and normals come from rows 2f and 2f + 1 of the pose texture, f in the tint's alpha.
#if POSED
uniform sampler2D poses;
#endif

// A figure's sub-meshes in one draw: each one's material colour and smoothness, the instance tint left white.
uniform int mergedOn;
uniform vec4 subColor[8];
uniform float subSmoothness[8];
uniform float smoothness;

out vec3 fragWorld;
// Lit variants are opaque, so the alpha carries the smoothness instead (the same at a triangle's three corners).
out vec4 fragColor;
#if LIT
out vec3 fragNormal;
#if SHADOWMAP
out vec3 fragLight;
#endif
#endif
#if TEXTURED
out vec2 fragUv;
#endif

// Gamma 2 decoding: close to sRGB and far cheaper than pow on software renderers.
vec3 toLinear(vec3 c) { return c * c; }

void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
#if POSED
    int row = int(tint.a + 0.5) * 2;
    vec3 position = texelFetch(poses, ivec2(gl_VertexID, row), 0).xyz;
#if LIT
    vec3 normal = texelFetch(poses, ivec2(gl_VertexID, row + 1), 0).xyz;
#endif
    tint.a = 1.0;
#else
    vec3 position = vertexPosition;
    vec3 normal = vertexNormal;
#endif
    float shine = smoothness;
    if (mergedOn == 1)
    {
        int sub = int(vertexTexCoord2.x + 0.5);
        vec4 c = subColor[sub];
        tint = vec4(tint.rgb * c.rgb, POSED == 1 ? 1.0 : tint.a * c.a);
        shine = subSmoothness[sub];
    }
    vec4 world = m * vec4(position, 1.0);
    fragWorld = world.xyz;
#if LIT
#if SHADOWMAP
    vec4 l = lightViewProj * world;
    fragLight = l.xyz / l.w * 0.5 + 0.5;
#endif
    // Inverse transpose of a rotation-and-scale matrix: divide by each axis's squared scale.
    mat3 r = mat3(m);
    vec3 s2 = vec3(dot(r[0], r[0]), dot(r[1], r[1]), dot(r[2], r[2]));
    fragNormal = billboard == 1 ? vec3(0.0, 1.0, 0.0) : r * (normal / max(s2, vec3(1e-8)));
    fragColor = vec4(toLinear(vertexColor.rgb * tint.rgb), shine);
#else
    fragColor = vec4(toLinear(vertexColor.rgb * tint.rgb), vertexColor.a * tint.a);
#endif
#if TEXTURED
    fragUv = vertexTexCoord * texST.xy + texST.zw;
#endif
    gl_Position = viewProj * world;
}
