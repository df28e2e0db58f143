#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texel;
out vec4 finalColor;

void main()
{
    vec3 c = texture(texture0, fragTexCoord + texel * vec2(-1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(1.0, -1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(-1.0, 1.0)).rgb
           + texture(texture0, fragTexCoord + texel * vec2(1.0, 1.0)).rgb;
    finalColor = vec4(c * 0.25, 1.0);
}
