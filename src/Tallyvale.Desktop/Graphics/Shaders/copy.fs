#version 330
in vec2 fragTexCoord;
uniform sampler2D texture0;
out vec4 finalColor;

// A plain filtered copy: simple enough for a software GL's fast blit path.
void main()
{
    finalColor = texture(texture0, fragTexCoord);
}
