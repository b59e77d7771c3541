#!/bin/sh
# Renders a screenshot as people with the three common colour-vision deficiencies see it,
# through the Machado, Oliveira and Fernandes (2009) matrices at full severity, applied in
# linear RGB. Writes FILE-protanopia.png, FILE-deuteranopia.png, FILE-tritanopia.png and
# FILE-cvd.png (the original and the three side by side). Needs ImageMagick.
#
#   tools/colour-vision.sh shot.png
#   quillon-drift --level 7 --screenshot shot.png --quit-after 4 && tools/colour-vision.sh shot.png
set -eu
[ $# -eq 1 ] || { echo "usage: $0 SCREENSHOT.png" >&2; exit 2; }
in=$1
[ -f "$in" ] || { echo "$0: no such file: $in" >&2; exit 2; }
if command -v magick >/dev/null 2>&1; then im=magick; else im=convert; fi
base=${in%.png}

simulate() {
    "$im" "$in" -colorspace RGB -color-matrix "$2" -colorspace sRGB "$base-$1.png"
}
simulate protanopia   "3x3: 0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998"
simulate deuteranopia "3x3: 0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881"
simulate tritanopia   "3x3: 1.255528 -0.076749 -0.178779  -0.078411 0.930809 0.147602  0.004733 0.691367 0.303900"

"$im" "$in" "$base-protanopia.png" "$base-deuteranopia.png" "$base-tritanopia.png" +append "$base-cvd.png"
echo "$base-cvd.png: original, protanopia, deuteranopia, tritanopia"
