#version 330
in vec3 fragPosition;
in vec4 fragColor;
in vec3 fragNormal;
in float fragTop;
uniform vec4 _Color;
uniform vec4 _ShadowColor;
uniform vec3 lightDir;
out vec4 finalColor;
void main()
{
    vec3 n = normalize(fragNormal);
    float ndl = max(dot(n, normalize(-lightDir)), 0.0);
    // darker towards the ground, the shadow colour carries the wall
    vec3 wall = mix(_ShadowColor.rgb * 0.8, mix(_ShadowColor.rgb, _Color.rgb, 0.35), fragTop);
    finalColor = vec4(wall * (0.8 + 0.3 * ndl), 1.0);
}
