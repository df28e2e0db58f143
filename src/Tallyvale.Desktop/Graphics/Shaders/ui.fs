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
    // the direction turns by one step per copy (a rotation, not a sine and cosine per copy)
    float delta = 6.28318531 / ring.w;
    vec2 turn = vec2(cos(delta), sin(delta));
    vec2 dir = vec2(1.0, 0.0);
    float clear = 1.0;
    for (int k = 0; k < 16; k++)
    {
        if (float(k) >= ring.w) break;
        // the copy moved by dir × radius shows here what the region holds that far back; ring.w is the same over the
        // whole triangle, so the loop is uniform and the sample's own derivatives pick the level
        vec2 t = fragTexCoord - vec2(ring.x * dir.x + ring.y * dir.y, ring.z * dir.y);
        vec2 inside = step(ringRegion.xy, t) * step(t, ringRegion.zw);
        float a = texture(texture0, t).a;
        clear *= 1.0 - a * inside.x * inside.y * fragColor.a;
        dir = vec2(dir.x * turn.x - dir.y * turn.y, dir.x * turn.y + dir.y * turn.x);
    }
    finalColor = vec4(fragColor.rgb * colDiffuse.rgb, (1.0 - clear) * colDiffuse.a);
}
