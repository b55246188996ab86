#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec4 fragColor;
in vec3 fragNormal;
uniform vec4 _Color;
uniform float _Shadow;
out vec4 finalColor;
void main()
{
    // flat colour; _Shadow darkens (negative) or lightens the minimap copy
    finalColor = vec4(clamp(_Color.rgb * (1.0 + _Shadow * 0.5), 0.0, 1.0), 1.0);
}
