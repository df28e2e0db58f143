#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform sampler2D lower;
uniform vec2 texel;
uniform float scatter;
out vec4 finalColor;

void main()
{
    // Tent filter over the smaller level, blended into this level by the scatter.
    vec3 low = texture(lower, fragTexCoord).rgb * 4.0
             + texture(lower, fragTexCoord + texel * vec2(-1.0, 0.0)).rgb * 2.0
             + texture(lower, fragTexCoord + texel * vec2(1.0, 0.0)).rgb * 2.0
             + texture(lower, fragTexCoord + texel * vec2(0.0, -1.0)).rgb * 2.0
             + texture(lower, fragTexCoord + texel * vec2(0.0, 1.0)).rgb * 2.0
             + texture(lower, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb
             + texture(lower, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
             + texture(lower, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb
             + texture(lower, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
    vec3 high = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(high, low / 16.0, scatter), 1.0);
}
