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
out vec4 finalColor;
#include "shadow.glsl"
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
