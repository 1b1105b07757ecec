#!/bin/sh
# Shows a screenshot as a learner with protanopia or deuteranopia sees it, to check that colour is never
# the only cue. Machado, Oliveira and Fernandes (2009), severity 1, applied to linear RGB.
# usage: tools/colourblind/simulate.sh shot.png [outdir]
# writes shot-protanopia.png, shot-deuteranopia.png and shot-vision.png (the three side by side).
set -eu
if [ $# -lt 1 ] || [ ! -f "$1" ]; then
    echo "usage: $0 shot.png [outdir]" >&2
    exit 2
fi
command -v convert >/dev/null || { echo "$0: needs ImageMagick (convert)" >&2; exit 2; }
in=$1
out=${2:-$(dirname "$in")}
mkdir -p "$out"
base=$out/$(basename "$in" .png)

protan='0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998'
deutan='0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881'

simulate() {
    # -colorspace RGB is linear light in ImageMagick 6 and 7; the matrices are defined there.
    convert "$in" -alpha off -colorspace RGB -color-matrix "$2" -colorspace sRGB "$base-$1.png"
}
simulate protanopia "$protan"
simulate deuteranopia "$deutan"
convert "$in" "$base-protanopia.png" "$base-deuteranopia.png" -resize 50% +append "$base-vision.png"
echo "$base-protanopia.png $base-deuteranopia.png $base-vision.png"
