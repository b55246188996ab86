#version 330
in vec3 fragPosition;
in vec4 fragColor;
in vec3 fragNormal;
uniform vec4 _Color;
uniform vec4 _ShadowColor;
uniform float _Gloss;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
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
    vec3 n = normalize(fragNormal);
    vec3 l = normalize(-lightDir);
    vec3 v = normalize(viewPos - fragPosition);
    float ndl = dot(n, l);
    // flat toy look: two tones between the zone colour and its shadow colour, a soft highlight
    float lit = smoothstep(-0.35, 0.6, ndl) * (1.0 - 0.6 * ShadowAt(fragPosition, n, l));
    vec3 base = mix(_ShadowColor.rgb, _Color.rgb, lit);
    vec3 h = normalize(l + v);
    float spec = pow(max(dot(n, h), 0.0), 8.0 + 56.0 * _Gloss) * 0.18 * lit;
    finalColor = vec4(base * (0.75 + 0.25 * lightColor) + spec, _Color.a);
}
