#!/bin/sh
# Draws the daily challenge's pictures (ImageMagick) into the content's asset bundles: the three day-status
# images, a background for each month of the year, and the trophies, wreaths, stands, crown and trophy background.
# Run from the repository's root; the pictures are committed, so this is needed only to change them.
set -e
root=content/StreamingAssets/AssetBundles/Android/dailychallenge
days=$root/daystatus.bundle; months=$root/backgrounds.bundle; trophies=$root/trophies.bundle
mkdir -p "$days" "$months" "$trophies"

# Day status: a dim disc, a gold crown, a gold crown set with a gem.
crown='polygon 14,46 10,20 22,32 32,14 42,32 54,20 50,46'
convert -size 64x64 xc:none -fill '#261C62' -stroke '#7860EB' -strokewidth 3 -draw 'circle 32,32 32,6' "$days/day_unsolved.png"
convert -size 64x64 xc:none -fill '#FFD640' -stroke '#B25E0A' -strokewidth 3 -draw "$crown" "$days/day_crown.png"
convert -size 64x64 xc:none -fill '#FFD640' -stroke '#B25E0A' -strokewidth 3 -draw "$crown" \
  -fill '#3CAAFF' -stroke '#165CB2' -strokewidth 2 -draw 'circle 32,36 32,30' "$days/day_jeweled.png"

# Month backgrounds (2:3): a vertical blend from the month's colour into the panel colour, with a soft motif.
set -- '#3C6CFF' '#7A4CFF' '#2FB67A' '#4AD660' '#FF8FB8' '#FFB23C' '#FF6A3C' '#FFD640' '#C8782A' '#E0562A' '#8A6A4A' '#4AA8E0'
m=1
for top in "$@"; do
  convert -size 300x450 gradient:"$top"-'#2A1E6E' \
    -fill 'rgba(255,255,255,0.10)' -draw "circle $((40 + m * 18)),90 $((40 + m * 18)),$((150 + m * 2))" \
    -fill 'rgba(255,255,255,0.06)' -draw "circle 250,$((300 + m * 8)) 250,$((420 + m * 3))" "$months/bg_month_$m.png"
  # Trophies are drawn light so that each colour's tint gives their finish; the month's colour marks the number.
  convert -size 96x128 xc:none -fill '#F4F4F4' -stroke '#9A9AA8' -strokewidth 3 \
    -draw 'path "M 18,10 L 78,10 L 74,52 Q 48,86 22,52 Z"' -draw 'rectangle 42,70 54,100' -draw 'rectangle 26,100 70,112' \
    -fill "$top" -stroke none -font content/fonts/NotoSans-Regular.ttf -pointsize 22 -gravity north -annotate +0+20 "$m" "$trophies/trophy_$m.png"
  # Wreaths light too (the colour's finish tints them), a branch each side.
  convert -size 128x128 xc:none -fill none -stroke '#F4F4F4' -strokewidth 12 -draw 'arc 12,12 116,116 110,250' -draw 'arc 12,12 116,116 290,70' "$trophies/wreath_$m.png"
  m=$((m + 1))
done
convert -size 96x24 xc:none -fill '#5A44C8' -stroke '#2A1E6E' -strokewidth 2 -draw 'roundrectangle 4,2 92,22 6,6' "$trophies/stand_normal.png"
convert -size 72x16 xc:none -fill '#5A44C8' -stroke '#2A1E6E' -strokewidth 2 -draw 'roundrectangle 4,2 68,14 5,5' "$trophies/stand_short.png"
convert -size 64x64 xc:none -fill '#FFD640' -stroke '#B25E0A' -strokewidth 3 -draw "$crown" "$trophies/crown.png"
# The background behind a trophy with wreaths: a disc, clear outside.
convert -size 200x200 radial-gradient:'#7860EB'-'#261C62' \( -size 200x200 xc:black -fill white -draw 'circle 100,100 100,4' \) -alpha off -compose CopyOpacity -composite "$trophies/trophy_bg.png"
