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
out vec4 finalColor;
#include "shadow.glsl"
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
