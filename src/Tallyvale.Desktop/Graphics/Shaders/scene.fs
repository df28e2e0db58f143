#version 330
// Variants as in scene.vs: LIT, BLENDED, TEXTURED, SHADOWMAP, POSED; and MATTE, lit without highlights, for draws
// whose every surface has zero smoothness (a software GL would otherwise run the highlight for their pixels too).
in vec3 fragWorld;
in vec4 fragColor;
#if LIT
in vec3 fragNormal;
#if SHADOWMAP
in vec3 fragLight;
#endif
#endif
#if TEXTURED
in vec2 fragUv;
uniform sampler2D texture0;
#endif

uniform vec4 baseColor;
uniform vec3 cameraPos;
uniform vec3 fogColor;
uniform vec3 fogRange;
#if LIT
#if SHADOWMAP
// Compares against the reference depth and filters the four nearest results bilinearly.
uniform sampler2DShadow shadowMap;
uniform float shadowStrength;
uniform float shadowBias;
uniform int shadowsOn;
#endif
uniform vec3 sunDir;
uniform vec3 sunColor;
uniform vec3 ambSky;
uniform vec3 ambEquator;
uniform vec3 ambGround;
#endif

out vec4 finalColor;

// Gamma 2 decoding: close to sRGB and far cheaper than pow on software renderers.
vec3 toLinear(vec3 c) { return c * c; }

#if LIT && SHADOWMAP
float sunVisibility(vec3 n)
{
    if (shadowsOn == 0) return 1.0;
    vec3 p = fragLight;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    float bias = shadowBias * (1.0 + 2.0 * slope);
    // One filtered comparison: the four nearest texels weighted by the position inside them, a cheap soft edge.
    return texture(shadowMap, vec3(p.xy, p.z - bias));
}
#endif

void main()
{
#if TEXTURED
    vec4 tex = texture(texture0, fragUv);
    vec4 albedo = vec4(toLinear(tex.rgb), tex.a) * baseColor * fragColor;
#else
    vec4 albedo = baseColor * fragColor;
#endif
    vec3 color = albedo.rgb;
#if LIT
    vec3 n = normalize(fragNormal);
    if (!gl_FrontFacing) n = -n;
    vec3 amb = n.y >= 0.0 ? mix(ambEquator, ambSky, n.y) : mix(ambEquator, ambGround, -n.y);
    float ndl = max(dot(n, -sunDir), 0.0);
#if SHADOWMAP
    float vis = mix(1.0, sunVisibility(n), shadowStrength);
#else
    float vis = 1.0;
#endif
    color = albedo.rgb * (amb + sunColor * ndl * vis);
    // The same for every pixel of a triangle; matte materials (the ground) skip the highlight they would scale to zero.
#if !MATTE
    float shine = fragColor.a;
    if (shine > 0.0)
    {
        vec3 v = normalize(cameraPos - fragWorld);
        vec3 h = normalize(v - sunDir);
        float power = exp2(10.0 * shine + 1.0);
        float specular = pow(max(dot(n, h), 0.0), power) * shine * shine * 0.6 * ndl;
        color += sunColor * specular * vis;
    }
#endif
#endif
    if (fogRange.z > 0.5)
    {
        float dist = length(fragWorld - cameraPos);
        float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        color = mix(fogColor, color, f);
    }
#if BLENDED
    finalColor = vec4(color, albedo.a);
#else
    finalColor = vec4(color, 1.0);
#endif
}
