// Lit per pixel, with distance fog towards the horizon colour; pixels fainter than the cutoff are dropped.
in vec2 fragTexCoord;
in vec3 fragNormal;
in vec3 fragPos;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform float emissive;
out vec4 finalColor;
void main() {
    vec4 tex = texture(texture0, fragTexCoord) * fragColor;
    if (tex.a * colDiffuse.a < ALPHA_CUTOFF) discard;
    vec3 n = normalize(fragNormal);
    vec3 c = tex.rgb * colDiffuse.rgb * Light(n, emissive);
    // The same fog as the plain shader's, from the squared distance: no square root and no pow per pixel.
    vec3 eye = fragPos - viewPos;
    float fog = 1.0 - exp(-dot(eye, eye) * (0.0085 * 0.0085));
    c = mix(c, fogColor, fog * (1.0 - emissive * 0.5));
    finalColor = vec4(c, 1.0);
}
