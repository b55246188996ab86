#version 330
// Wall vertices are white on the ground and black on the top edge; only the top edge moves.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec4 vertexTangent;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float _lerp;
uniform float _hight;
uniform float _startHight;
out vec3 fragPosition;
out vec4 fragColor;
out vec3 fragNormal;
out float fragTop;
void main()
{
    float top = 1.0 - vertexColor.r;
    // walls are built 0.2 above their shading height so that their top edge tucks under the slab
    float built = _hight + 0.2;
    float sink = top * (1.0 - clamp(_lerp, 0.0, 1.0)) * (built - _startHight) / 0.8;
    fragTop = top;
    // the tangent channel carries the ground normal the top edge was lifted along
    vec3 p = vertexPosition - vertexTangent.xyz * sink;
    fragPosition = vec3(matModel * vec4(p, 1.0));
    fragColor = vertexColor;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(p, 1.0);
}
