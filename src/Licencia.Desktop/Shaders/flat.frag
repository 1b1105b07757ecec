// Canvas fills without a picture: the vertex colour alone, no texture read.
in vec4 fragColor;
uniform vec4 colDiffuse;
out vec4 finalColor;
void main() {
    finalColor = fragColor * colDiffuse;
}
