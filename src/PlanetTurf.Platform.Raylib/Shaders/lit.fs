#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
in vec3 fragLit;
in vec3 fragShadowed;
in float fragFog;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec4 fogColor;
out vec4 finalColor;
#include "shadow.glsl"
void main()
{
    vec3 rgb = fragLit;
    if (shadowOn > 0.5)
    {
        rgb -= fragShadowed * ShadowAt(fragPosition, normalize(fragNormal), normalize(-lightDir));
    }

    finalColor = vec4(mix(rgb, fogColor.rgb, fragFog), fragColor.a * _Color.a);
}
