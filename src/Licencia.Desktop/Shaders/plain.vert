// Parts without a picture light each vertex: their faces are flat or finely cut, so the light varies
// too little across a triangle to need working out for every pixel.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec4 vertexColor;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 colDiffuse;
uniform float emissive;
uniform vec3 viewPos;
out vec3 fragEye;
out vec3 fragColor;
void main() {
    vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    fragColor = vertexColor.rgb * colDiffuse.rgb * Light(n, emissive);
    fragEye = vec3(matModel * vec4(vertexPosition, 1.0)) - viewPos;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
