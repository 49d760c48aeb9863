#!/bin/sh
# Draws the menu's logo in each language into assets/logos (640 x 260, the logo's box in canvas
# units). Needs ImageMagick and Noto Sans CJK Black: apt-get install imagemagick fonts-noto-cjk-extra
set -eu
out="$(dirname "$0")/../assets/logos"
mkdir -p "$out"
edge="#1D2633"

# line FONT TEXT POINTS STROKE GRADIENT OUT: an outlined line with a gradient face, trimmed.
line() {
    convert -size 1800x320 xc:none -font "$1" -pointsize "$3" -gravity center \
        -fill "$edge" -stroke "$edge" -strokewidth "$4" -annotate +0+0 "$2" \
        \( -size 1800x320 gradient:"$5" -alpha set \
           \( -size 1800x320 xc:none -font "$1" -pointsize "$3" -gravity center -fill white -stroke none -strokewidth 0 -annotate +0+0 "$2" \) \
           -compose DstIn -composite \) \
        -compose Over -composite -trim +repage "$6"
}

# logo FILE FONT TOP BOTTOM STROKE: two lines, each fitted to the box, with a soft drop shadow.
logo() {
    tmp=$(mktemp -d)
    line "$2" "$3" 150 "$5" "#FFFFFF-#CFE0FF" "$tmp/top.png"
    line "$2" "$4" 200 "$5" "#FFE14D-#FF8A1F" "$tmp/bottom.png"
    convert "$tmp/top.png" -resize '600x96>' "$tmp/top.png"
    convert "$tmp/bottom.png" -resize '620x140>' "$tmp/bottom.png"
    convert -size 640x260 xc:none \
        \( "$tmp/top.png" -background black -shadow 35x3+0+6 \) -gravity north -geometry +0+4 -composite \
        "$tmp/top.png" -gravity north -geometry +0+4 -composite \
        \( "$tmp/bottom.png" -background black -shadow 35x3+0+8 \) -gravity south -geometry +0+0 -composite \
        "$tmp/bottom.png" -gravity south -geometry +0+10 -composite \
        -strip "PNG32:$out/$1"
    rm -rf "$tmp"
    echo "$1"
}

logo logo-en.png Noto-Sans-CJK-JP-Black "GRIDIRON" "RELAY" 30
logo logo-zh-Hans.png Noto-Sans-CJK-SC-Black "橄榄球" "接力赛" 22
logo logo-ja.png Noto-Sans-CJK-JP-Black "アメフト" "リレー" 26
logo logo-zh-Hant.png Noto-Sans-CJK-TC-Black "橄欖球" "接力賽" 22
