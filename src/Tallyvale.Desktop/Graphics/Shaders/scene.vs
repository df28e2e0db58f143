#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
// The bottom row of each instance matrix carries the instance tint; it is reset before use.
in mat4 instanceTransform;

uniform mat4 viewProj;
uniform mat4 lightViewProj;
uniform vec4 texST;
uniform int billboard;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUv;
out vec4 fragColor;
out vec4 fragLight;

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

void main()
{
    mat4 m = instanceTransform;
    vec4 tint = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
    m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
    vec4 world = m * vec4(vertexPosition, 1.0);
    fragWorld = world.xyz;
    fragNormal = billboard == 1 ? vec3(0.0, 1.0, 0.0) : transpose(inverse(mat3(m))) * vertexNormal;
    fragUv = vertexTexCoord * texST.xy + texST.zw;
    fragColor = vec4(toLinear(vertexColor.rgb * tint.rgb), vertexColor.a * tint.a);
    fragLight = lightViewProj * world;
    gl_Position = viewProj * world;
}
