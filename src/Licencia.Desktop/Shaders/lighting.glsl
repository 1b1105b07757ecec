// One directional sun and a sky/ground ambient; emissive surfaces ignore both, towards full brightness.
uniform vec3 sunDir;
float Light(vec3 n, float emissive) {
    float sun = max(dot(n, -sunDir), 0.0);
    float sky = 0.5 + 0.5 * n.y;
    float light = 0.38 + 0.16 * sky + 0.62 * sun;
    return mix(light, 1.0, emissive);
}
