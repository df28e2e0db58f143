#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
uniform float threshold;
// Ground shadows: the image is darkened by this where its alpha is below one.
uniform vec3 shadowTint;
out vec4 finalColor;

vec3 tap(vec2 uv)
{
    vec4 s = texture(texture0, uv);
    return s.rgb * mix(shadowTint, vec3(1.0), clamp(s.a, 0.0, 1.0));
}

void main()
{
    // Four bilinear taps: a 4 x 4 box down to half size, steady under motion.
    vec3 c = tap(fragTexCoord + texel * vec2(-1.0, -1.0))
           + tap(fragTexCoord + texel * vec2(1.0, -1.0))
           + tap(fragTexCoord + texel * vec2(-1.0, 1.0))
           + tap(fragTexCoord + texel * vec2(1.0, 1.0));
    c = min(c * 0.25, vec3(64.0));
    float b = max(c.r, max(c.g, c.b));
    float knee = threshold * 0.5;
    float soft = clamp(b - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float w = max(soft, b - threshold) / max(b, 1e-4);
    finalColor = vec4(c * w, 1.0);
}
