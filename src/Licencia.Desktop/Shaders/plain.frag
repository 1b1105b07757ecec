// The colour comes lit from the vertex, nothing is dropped, no texture is read. Only the fog, which
// changes along the large ground and road faces, stays per pixel.
in vec3 fragPos;
in vec3 fragColor;
uniform vec3 viewPos;
uniform vec3 fogColor;
uniform float emissive;
out vec4 finalColor;
void main() {
    float x = length(viewPos - fragPos) * 0.0085;
    float fog = clamp(1.0 - exp(-x * x), 0.0, 1.0);
    finalColor = vec4(mix(fragColor, fogColor, fog * (1.0 - emissive * 0.5)), 1.0);
}
