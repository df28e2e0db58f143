#version 330
in vec3 vertexPosition;
uniform mat4 mvp;
uniform mat4 invViewProj;
// The view ray's ends in homogeneous world space; linear across the screen, so they interpolate exactly.
out vec4 rayFar;
out vec4 rayNear;

// A full-screen rectangle pushed to the far plane: drawn after the geometry, it shades only what nothing covers.
void main()
{
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    vec2 ndc = p.xy / p.w;
    rayFar = invViewProj * vec4(ndc, 1.0, 1.0);
    rayNear = invViewProj * vec4(ndc, -1.0, 1.0);
    gl_Position = vec4(ndc, 1.0, 1.0);
}
