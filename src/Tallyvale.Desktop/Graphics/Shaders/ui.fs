#version 330
// Baked text outlines: each texel holds what the outline's copies cover drawn over each other at full alpha (a)
// and the sum of their coverages over 16 (r), so a translucent outline darkens where copies overlap as the copies
// would. One texture read per pixel, whatever the number of copies.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    // a smaller level holds the rule at its own texel spacing, softer than the copies drawn per pixel would be:
    // reading half a level sharper matches them best
    vec4 baked = texture(texture0, fragTexCoord, -0.5);
    float many = 1.0 - exp2(16.0 * baked.r * log2(max(1.0 - fragColor.a, 1e-6)));
    finalColor = vec4(fragColor.rgb * colDiffuse.rgb, min(baked.a, many) * colDiffuse.a);
}
