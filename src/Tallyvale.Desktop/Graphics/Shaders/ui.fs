#version 330
// Interface triangles. An outline quad (ring.w copies) is filled with what that many copies of its texture region,
// moved around a circle and drawn over each other, would cover: one pass instead of one draw per copy.
in vec2 fragTexCoord;
in vec4 fragColor;
flat in vec4 ringRegion;
flat in vec4 ring;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
out vec4 finalColor;

void main()
{
    if (ring.w <= 0.0)
    {
        finalColor = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
        return;
    }
    vec2 gx = dFdx(fragTexCoord), gy = dFdy(fragTexCoord);
    float clear = 1.0;
    for (int k = 0; k < 16; k++)
    {
        if (float(k) >= ring.w) break;
        float angle = 6.28318531 * float(k) / ring.w;
        float c = cos(angle), s = sin(angle);
        // the copy moved by (c, s) × radius shows here what the region holds that far back
        vec2 t = fragTexCoord - vec2(ring.x * c + ring.y * s, ring.z * s);
        vec2 inside = step(ringRegion.xy, t) * step(t, ringRegion.zw);
        float a = textureGrad(texture0, t, gx, gy).a * inside.x * inside.y;
        clear *= 1.0 - a * fragColor.a;
    }
    finalColor = vec4(fragColor.rgb * colDiffuse.rgb, (1.0 - clear) * colDiffuse.a);
}
