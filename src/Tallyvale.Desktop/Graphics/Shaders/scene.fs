#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec4 fragColor;
in vec4 fragLight;

uniform sampler2D texture0;
uniform sampler2D shadowMap;
// 0 lit, 1 unlit, 2 blended
uniform int shading;
uniform vec4 baseColor;
uniform float smoothness;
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

vec3 toLinear(vec3 c) { return pow(max(c, vec3(0.0)), vec3(2.2)); }

float sunVisibility(vec3 n)
{
    if (shadowsOn == 0) return 1.0;
    vec3 p = fragLight.xyz / fragLight.w * 0.5 + 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
    float slope = 1.0 - clamp(dot(n, -sunDir), 0.0, 1.0);
    float bias = shadowBias * (1.0 + 2.0 * slope);
    float lit = 0.0;
    // 4 x 4 percentage-closer filter for soft edges.
    for (int y = -2; y < 2; y++)
        for (int x = -2; x < 2; x++)
        {
            float d = texture(shadowMap, p.xy + (vec2(x, y) + 0.5) * shadowTexel).r;
            lit += p.z - bias > d ? 0.0 : 1.0;
        }
    return lit / 16.0;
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
        float power = exp2(10.0 * smoothness + 1.0);
        float spec = pow(max(dot(n, h), 0.0), power) * smoothness * smoothness * 0.6 * ndl;
        color = albedo.rgb * (amb + sunColor * ndl * vis) + sunColor * spec * vis;
    }
    if (fogRange.z > 0.5)
    {
        float dist = length(fragWorld - cameraPos);
        float f = clamp((fogRange.y - dist) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        color = mix(fogColor, color, f);
    }
    finalColor = vec4(color, shading == 2 ? albedo.a : 1.0);
}
