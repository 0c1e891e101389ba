#!/bin/bash
# Draws the sample promotion tiles (made-up games) frame by frame with ImageMagick and writes
# them as small looping GIFs into pictures/. Run from this folder: ./make-pictures.sh
set -e
FONT=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
N=12

# Tumble Fox: a fox curled into a ball rolls over green hills (landscape).
for i in $(seq 0 $((N-1))); do
  x=$((30 + i * 15)); a=$((i * 30)); y=$((100 - (i % 6 < 3 ? i % 3 : 3 - i % 3) * 6))
  convert -size 240x160 gradient:'#ffd9a0-#ff9a5a' \
    -fill '#4d8a3c' -draw "ellipse 60,175 110,60 0,360" -draw "ellipse 190,180 120,55 0,360" \
    -fill '#e0662a' -draw "circle $x,$y $((x+22)),$y" \
    -fill '#fff4e6' -draw "translate $x,$y rotate $a ellipse 12,0 9,6 0,360" \
    -fill '#3a2416' -draw "translate $x,$y rotate $a circle -8,-8 -5,-8" \
    -stroke '#e0662a' -strokewidth 6 -draw "translate $x,$y rotate $((a+180)) line 18,0 34,-10" -stroke none \
    -font "$FONT" -pointsize 22 -fill white -stroke '#7a3a12' -strokewidth 1 -annotate +12+30 'Tumble Fox' \
    "$work/fox-$(printf %02d $i).png"
done
convert -delay 9 -loop 0 "$work"/fox-*.png +dither -colors 32 -layers Optimize pictures/tumble-fox.gif

# Orbit Gardener: a tiny planet with a tree while a watering moon circles it (portrait).
for i in $(seq 0 $((N-1))); do
  ang=$(echo "$i * 6.2832 / $N" | bc -l)
  mx=$(printf %.0f "$(echo "80 + 58 * c($ang)" | bc -l)"); my=$(printf %.0f "$(echo "135 + 58 * s($ang)" | bc -l)")
  leaf=$((14 + (i % 4)))
  convert -size 160x240 gradient:'#1b1f4a-#3b2a6a' \
    -fill '#ffffff' -draw "point 20,30" -draw "point 130,50" -draw "point 40,200" -draw "point 120,210" -draw "point 70,20" \
    -fill '#3aa7a3' -draw "circle 80,135 80,172" \
    -fill '#6b4a2a' -draw "rectangle 77,88 83,100" \
    -fill '#7ad65a' -draw "circle 80,84 80,$((84 - leaf))" \
    -fill '#d8d8e8' -draw "circle $mx,$my $((mx+9)),$my" \
    -fill '#8fd0ff' -draw "circle $mx,$((my+13)) $((mx+2)),$((my+13))" \
    -font "$FONT" -pointsize 17 -fill '#ffe27a' -annotate +10+224 'Orbit Gardener' \
    "$work/orbit-$(printf %02d $i).png"
done
convert -delay 10 -loop 0 "$work"/orbit-*.png +dither -colors 32 -layers Optimize pictures/orbit-gardener.gif

# Lantern Reef: a fish with a glowing lantern bobs in the deep; bubbles rise (landscape).
for i in $(seq 0 $((N-1))); do
  fy=$((88 + (i % 6 < 3 ? i % 3 : 3 - i % 3) * 4)); b1=$((150 - i * 11)); b2=$((150 - ((i + 6) % N) * 11)); glow=$((10 + (i % 3) * 3))
  convert -size 240x160 gradient:'#0a3a5a-#021626' \
    -fill '#13324a' -draw "polygon 0,160 30,120 60,140 100,110 140,150 180,118 240,140 240,160" \
    -fill '#ffe89a80' -draw "circle 170,$((fy-26)) $((170+glow)),$((fy-26))" \
    -fill '#fff6c8' -draw "circle 170,$((fy-26)) 175,$((fy-26))" \
    -stroke '#f2a33a' -strokewidth 2 -draw "line 150,$((fy-10)) 170,$((fy-22))" -stroke none \
    -fill '#f2a33a' -draw "ellipse 130,$fy 34,20 0,360" -draw "polygon 96,$fy 78,$((fy-16)) 78,$((fy+16))" \
    -fill white -draw "circle 148,$((fy-6)) 152,$((fy-6))" -fill black -draw "circle 149,$((fy-6)) 151,$((fy-6))" \
    -fill '#9fd8ff' -draw "circle 60,$b1 64,$b1" -draw "circle 200,$b2 203,$b2" \
    -font "$FONT" -pointsize 22 -fill '#bff0ff' -annotate +12+30 'Lantern Reef' \
    "$work/reef-$(printf %02d $i).png"
done
convert -delay 12 -loop 0 "$work"/reef-*.png +dither -colors 32 -layers Optimize pictures/lantern-reef.gif
ls -l pictures
