#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;
in vec3 fragLight;

uniform sampler2D texture0;
uniform sampler2D shadowMap;
// 0 lit, 1 unlit, 2 blended
uniform int shading;
uniform vec4 baseColor;
// The material's, or in a merged draw the vertex's sub-mesh's.
flat in float fragSmoothness;
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform float shadowStrength;
uniform float shadowBias;
uniform float shadowTexel;
uniform int shadowsOn;
uniform vec3 ambSky;
uniform vec3 ambEquator;
uniform vec3 ambGround;
uniform vec3 cameraPos;
uniform vec3 fogColor;
uniform vec3 fogRange;

out vec4 finalColor;

// Gamma 2 decoding: close to sRGB and far cheaper than pow on software renderers.
vec3 toLinear(vec3 c) { return c * c; }

float sunVisibility(vec3 n)
{
    if (shadowsOn == 0) return 1.0;
    vec3 p = fragLight;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    float bias = shadowBias * (1.0 + 2.0 * slope);
    // Four taps a texel and a half apart, weighted by the position inside the texel: a cheap soft edge.
    vec2 t = p.xy / shadowTexel - 0.5;
    vec2 f = fract(t);
    vec2 base = (floor(t) + 0.5) * shadowTexel;
    float a = p.z - bias > texture(shadowMap, base).r ? 0.0 : 1.0;
    float b = p.z - bias > texture(shadowMap, base + vec2(shadowTexel, 0.0)).r ? 0.0 : 1.0;
    float c = p.z - bias > texture(shadowMap, base + vec2(0.0, shadowTexel)).r ? 0.0 : 1.0;
    float d = p.z - bias > texture(shadowMap, base + vec2(shadowTexel)).r ? 0.0 : 1.0;
    return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
}

void main()
{
    vec4 tex = texture(texture0, fragUv);
    vec4 albedo = vec4(toLinear(tex.rgb), tex.a) * baseColor * fragColor;
    vec3 color = albedo.rgb;
    if (shading == 0)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        vec3 amb = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
        float ndl = max(dot(n, -sunDir), 0.0);
        float vis = mix(1.0, sunVisibility(n), shadowStrength);
        vec3 v = normalize(cameraPos - fragWorld);
        vec3 h = normalize(v - sunDir);
        float power = exp2(10.0 * fragSmoothness + 1.0);
        float specular = pow(max(dot(n, h), 0.0), power) * fragSmoothness * fragSmoothness * 0.6 * ndl;
        color = albedo.rgb * (amb + sunColor * ndl * vis) + sunColor * specular * vis;
    }
    if (fogRange.z > 0.5)
    {
        float dist = length(fragWorld - cameraPos);
        float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        color = mix(fogColor, color, f);
    }
    finalColor = vec4(color, shading == 2 ? albedo.a : 1.0);
}
