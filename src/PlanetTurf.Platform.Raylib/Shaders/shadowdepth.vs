#version 330
// Depth of shadow casters seen from the light; slabs sink as in their own shader while they rise.
in vec3 vertexPosition;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform float _lerp;
uniform float _hight;
uniform float _startHight;
void main()
{
    float sink = (1.0 - clamp(_lerp, 0.0, 1.0)) * (_hight - _startHight);
    gl_Position = mvp * vec4(vertexPosition - normalize(vertexNormal) * sink, 1.0);
}
