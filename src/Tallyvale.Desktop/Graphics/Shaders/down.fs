#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord).rgb * 4.0
           + texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
    finalColor = vec4(c / 8.0, 1.0);
}
