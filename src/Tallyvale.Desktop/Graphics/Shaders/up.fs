#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D lower;
uniform vec2 texel;
uniform float scatter;
out vec4 finalColor;

void main()
{
    // Four bilinear taps half a texel off-centre: a 3 x 3 tent in four fetches.
    vec3 low = texture(lower, fragTexCoord + texel * vec2(-0.5, -0.5)).rgb
             + texture(lower, fragTexCoord + texel * vec2(0.5, -0.5)).rgb
             + texture(lower, fragTexCoord + texel * vec2(-0.5, 0.5)).rgb
             + texture(lower, fragTexCoord + texel * vec2(0.5, 0.5)).rgb;
    vec3 high = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(high, low * 0.25, scatter), 1.0);
}
