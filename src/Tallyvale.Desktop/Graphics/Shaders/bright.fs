#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
uniform float threshold;
out vec4 finalColor;

void main()
{
    // Four bilinear taps: a 4 x 4 box down to half size, steady under motion.
    vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
    c = min(c * 0.25, vec3(64.0));
    float b = max(c.r, max(c.g, c.b));
    float knee = threshold * 0.5;
    float soft = clamp(b - threshold + knee, 0.0, 2.0 * knee);
    soft = soft * soft / (4.0 * knee + 1e-4);
    float w = max(soft, b - threshold) / max(b, 1e-4);
    finalColor = vec4(c * w, 1.0);
}
