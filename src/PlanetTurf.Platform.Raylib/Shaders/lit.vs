#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _Color;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform float unlit;
uniform vec4 fogColor;
uniform vec2 fogRange;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec4 fragColor;
out vec3 fragNormal;
out vec4 fragLit;
out vec3 fragShadowed;
// Lighting and fog are worked out per vertex: a software rasteriser pays for every pixel's instruction
// and input, and the meshes are fine enough that light, rim and fog vary little across a triangle.
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragNormal = n;
    vec4 base = vertexColor * _Color;
    vec3 l = normalize(-lightDir);
    float ndl = dot(n, l);
    vec3 v = normalize(viewPos - fragPosition);
    // soft wrap light and a faint rim keep the toy look readable on the dark side
    float light = mix(max(ndl, 0.0), max((ndl + 0.35) / 1.35, 0.0), 0.5);
    float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
    vec3 direct = base.rgb * lightColor * light;
    vec3 lit = mix(base.rgb * ambient + direct + rim, base.rgb, unlit);
    float fog = fogRange.y > fogRange.x ? clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
    fragLit = vec4(mix(lit, fogColor.rgb, fog), base.a);
    // what a full shadow takes away, behind the same fog
    fragShadowed = direct * 0.45 * (1.0 - unlit) * (1.0 - fog);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
