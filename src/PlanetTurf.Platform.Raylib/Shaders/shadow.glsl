// The light's depth map and its look-up, shared by the shaders that take shadows. Without SHADOWS
// defined nothing is in shadow, and the inputs only the look-up reads are compiled out.
#ifdef SHADOWS
uniform sampler2D shadowMap;
uniform mat4 lightVP;
uniform float shadowTexel;

// 0 lit, 1 in shadow, from the light's depth map
float ShadowAt(vec3 worldPos, vec3 n, vec3 l)
{
    vec4 p = lightVP * vec4(worldPos, 1.0);
    p.xyz = (p.xyz / p.w + 1.0) * 0.5;
    if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
    {
        return 0.0;
    }

    float bias = max(0.004 * (1.0 - dot(n, l)), 0.0012);
    // four taps half a texel apart: soft edges at a software rasteriser's price
    float hidden = 0.0;
    hidden += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, -0.5) * shadowTexel).r ? 1.0 : 0.0;
    hidden += p.z - bias > texture(shadowMap, p.xy + vec2(0.5, -0.5) * shadowTexel).r ? 1.0 : 0.0;
    hidden += p.z - bias > texture(shadowMap, p.xy + vec2(-0.5, 0.5) * shadowTexel).r ? 1.0 : 0.0;
    hidden += p.z - bias > texture(shadowMap, p.xy + vec2(0.5, 0.5) * shadowTexel).r ? 1.0 : 0.0;
    return hidden * 0.25;
}
#else
float ShadowAt(vec3 worldPos, vec3 n, vec3 l)
{
    return 0.0;
}
#endif
