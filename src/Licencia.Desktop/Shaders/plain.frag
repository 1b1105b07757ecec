// The colour comes lit from the vertex, nothing is dropped, no texture is read. Only the fog, which
// changes along the large ground and road faces, stays per pixel.
// The eye-to-pixel offset comes interpolated from the vertices (it is linear across a triangle, so this
// is exact), and the fog reads its squared length: no square root, no subtraction per pixel.
in vec3 fragEye;
in vec3 fragColor;
uniform vec3 fogColor;
uniform float emissive;
out vec4 finalColor;
void main() {
    float fog = 1.0 - exp(-dot(fragEye, fragEye) * (0.0085 * 0.0085));
    finalColor = vec4(mix(fragColor, fogColor, fog * (1.0 - emissive * 0.5)), 1.0);
}
