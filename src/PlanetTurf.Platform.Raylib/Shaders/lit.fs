#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform float unlit;
uniform vec4 fogColor;
uniform vec2 fogRange;
uniform sampler2D shadowMap;
uniform mat4 lightVP;
uniform float shadowOn;
uniform float shadowTexel;
out vec4 finalColor;

// 0 lit, 1 in shadow, from the light's depth map
float ShadowAt(vec3 worldPos, vec3 n, vec3 l)
{
    if (shadowOn < 0.5)
    {
        return 0.0;
    }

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
void main()
{
    vec4 base = fragColor * _Color;
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(-lightDir);
    float diffuse = max(dot(n, l), 0.0);
    vec3 v = normalize(viewPos - fragPosition);
    // soft wrap light and a faint rim keep the toy look readable on the dark side
    float wrap = max((dot(n, l) + 0.35) / 1.35, 0.0);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    float shade = 1.0 - 0.45 * ShadowAt(fragPosition, n, l);
    vec3 lit = base.rgb * (ambient + lightColor * mix(diffuse, wrap, 0.5) * shade) + rim;
    vec3 rgb = mix(lit, base.rgb, unlit);
    if (fogRange.y > fogRange.x)
    {
        float d = length(viewPos - fragPosition);
        float f = clamp((d - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
        rgb = mix(rgb, fogColor.rgb, f);
    }
    finalColor = vec4(rgb, base.a);
}
