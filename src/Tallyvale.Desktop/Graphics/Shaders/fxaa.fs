#version 330
in vec2 fragTexCoord;
// The vignette, drawn as the vertex colours of this last pass.
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 texel;
// 1: blend from the inner pair of taps only.
uniform int lite;
// 1: the image is drawn at its own size, so the centre and its neighbours are fetched, not filtered.
uniform int fetch;
out vec4 finalColor;

// Edge-directed smoothing on the luma kept in alpha by the composite pass.
void main()
{
    vec4 m;
    float nw, ne, sw, se;
    if (fetch == 1)
    {
        ivec2 size = textureSize(texture0, 0);
        ivec2 at = ivec2(fragTexCoord * vec2(size));
        ivec2 last = size - 1;
        m = texelFetch(texture0, at, 0);
        nw = texelFetch(texture0, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).a;
        ne = texelFetch(texture0, clamp(at + ivec2(1, -1), ivec2(0), last), 0).a;
        sw = texelFetch(texture0, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).a;
        se = texelFetch(texture0, clamp(at + ivec2(1, 1), ivec2(0), last), 0).a;
    }
    else
    {
        m = texture(texture0, fragTexCoord);
        nw = texture(texture0, fragTexCoord + vec2(-1.0, -1.0) * texel).a;
        ne = texture(texture0, fragTexCoord + vec2(1.0, -1.0) * texel).a;
        sw = texture(texture0, fragTexCoord + vec2(-1.0, 1.0) * texel).a;
        se = texture(texture0, fragTexCoord + vec2(1.0, 1.0) * texel).a;
    }
    float lm = m.a;
    float lo = min(lm, min(min(nw, ne), min(sw, se)));
    float hi = max(lm, max(max(nw, ne), max(sw, se)));
    if (hi - lo < max(0.0312, hi * 0.125)) { finalColor = vec4(m.rgb * fragColor.rgb, 1.0); return; }
    vec2 dir = vec2(-((nw + ne) - (sw + se)), (nw + sw) - (ne + se));
    float reduce = max((nw + ne + sw + se) * 0.25 * 0.125, 1.0 / 128.0);
    float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
    dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
    vec3 a = 0.5 * (texture(texture0, fragTexCoord + dir * (1.0 / 3.0 - 0.5)).rgb + texture(texture0, fragTexCoord + dir * (2.0 / 3.0 - 0.5)).rgb);
    if (lite == 1) { finalColor = vec4(a * fragColor.rgb, 1.0); return; }
    vec3 b = a * 0.5 + 0.25 * (texture(texture0, fragTexCoord - dir * 0.5).rgb + texture(texture0, fragTexCoord + dir * 0.5).rgb);
    float lb = dot(b, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(((lb < lo || lb > hi) ? a : b) * fragColor.rgb, 1.0);
}
