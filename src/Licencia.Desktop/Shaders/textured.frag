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
    float d = length(viewPos - fragPos);
    float fog = clamp(1.0 - exp(-pow(d * 0.0085, 2.0)), 0.0, 1.0);
    c = mix(c, fogColor, fog * (1.0 - emissive * 0.5));
    finalColor = vec4(c, 1.0);
}
