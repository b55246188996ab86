#version 330
in vec3 fragPosition;
in vec3 fragNormal;
in vec4 fragLit;
in vec3 fragShadowed;
uniform vec3 lightDir;
out vec4 finalColor;
#include "shadow.glsl"
void main()
{
    finalColor = fragLit;
#ifdef SHADOWS
    finalColor.rgb -= fragShadowed * ShadowAt(fragPosition, normalize(fragNormal), normalize(-lightDir));
#endif
}
