#version 330
in vec3 vertexPosition;
uniform mat4 mvp;

// A full-screen rectangle pushed to the far plane: drawn after the geometry, it shades only what nothing covers.
void main()
{
    vec4 p = mvp * vec4(vertexPosition, 1.0);
    gl_Position = vec4(p.xy / p.w, 1.0, 1.0);
}
