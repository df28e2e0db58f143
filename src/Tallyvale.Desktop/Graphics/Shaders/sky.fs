#version 330
uniform sampler2D panorama;
in vec4 rayFar;
in vec4 rayNear;
uniform vec4 skyTint;
uniform float exposure;
out vec4 finalColor;

// Gamma 2 decoding: close to sRGB and far cheaper than pow on software renderers.
vec3 toLinear(vec3 c) { return c * c; }

void main()
{
    vec3 dir = normalize(rayFar.xyz / rayFar.w - rayNear.xyz / rayNear.w);
    // Latitude-longitude: v = 0 straight down, 1 straight up.
    float u = atan(dir.x, dir.z) / 6.2831853 + 0.5;
    float v = asin(clamp(dir.y, -1.0, 1.0)) / 3.1415927 + 0.5;
    vec3 c = toLinear(texture(panorama, vec2(u, v)).rgb) * skyTint.rgb * exposure;
    finalColor = vec4(c, 1.0);
}
