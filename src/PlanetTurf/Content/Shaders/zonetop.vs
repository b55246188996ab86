#version 330
// The slab rises from _startHight to its built height (_hight) as _lerp goes from 0 to 1.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _lerp;
uniform float _hight;
uniform float _startHight;
out vec3 fragPosition;
out vec4 fragColor;
out vec3 fragNormal;
void main()
{
    vec3 n = normalize(vertexNormal);
    float sink = (1.0 - clamp(_lerp, 0.0, 1.0)) * (_hight - _startHight);
    vec3 p = vertexPosition - n * sink;
    fragPosition = vec3(matModel * vec4(p, 1.0));
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(n, 0.0)));
    gl_Position = mvp * vec4(p, 1.0);
}
