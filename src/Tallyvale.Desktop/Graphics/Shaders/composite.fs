#version 330
in vec2 fragTexCoord;
// VIGNETTE 1: the vignette is computed here, for looks too strong for the window's grid of vertex colours.
// Otherwise it arrives as those colours when this pass draws into the window (white when it does not).
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D bloom;
uniform float bloomIntensity;
uniform vec3 bloomTint;
uniform float exposure;
uniform float contrast;
uniform float saturation;
uniform vec3 colorFilter;
uniform int toneMapping;
// Ground shadows: the image is darkened by this where its alpha is below one.
uniform vec3 shadowTint;
#if VIGNETTE
uniform float vignetteIntensity;
uniform float vignetteSmoothness;
uniform vec3 vignetteColor;
uniform float aspect;
#endif
out vec4 finalColor;

// Hable's filmic curve with neutral parameters (white point 5.3).
vec3 curve(vec3 x)
{
    const float a = 0.2, b = 0.29, c = 0.24, d = 0.272, e = 0.02, f = 0.3;
    return (x * (a * x + c * b) + d * e) / (x * (a * x + b) + d * f) - e / f;
}

vec3 neutral(vec3 x)
{
    vec3 white = vec3(1.0) / curve(vec3(5.3));
    return curve(x * white) * white;
}

void main()
{
    // Same size as the target: every sample sits on a texel centre.
    vec4 hdr = texelFetch(texture0, ivec2(fragTexCoord * vec2(textureSize(texture0, 0))), 0);
    vec3 c = hdr.rgb * mix(shadowTint, vec3(1.0), clamp(hdr.a, 0.0, 1.0));
    c += texture(bloom, fragTexCoord).rgb * bloomIntensity * bloomTint;
    c *= exposure;
    // Contrast in log space around middle grey, so it does not clip the highlights.
    if (contrast != 1.0) c = 0.18 * exp2(log2(max(c, vec3(1e-6)) * (1.0 / 0.18)) * contrast);
    c *= colorFilter;
    float luma = dot(c, vec3(0.2126729, 0.7151522, 0.0721750));
    c = max(vec3(luma) + (c - vec3(luma)) * saturation, vec3(0.0));
    if (toneMapping == 1) c = neutral(c);
#if VIGNETTE
    vec2 d = abs(fragTexCoord - 0.5) * vignetteIntensity * 3.0;
    d.x *= aspect;
    float vf = pow(clamp(1.0 - dot(d, d), 0.0, 1.0), max(vignetteSmoothness * 5.0, 0.01));
    c *= mix(vignetteColor, vec3(1.0), vf);
#endif
    c = sqrt(clamp(c, 0.0, 1.0));
    float l = dot(c, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(c * fragColor.rgb, l);
}
