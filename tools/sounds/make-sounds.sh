#!/usr/bin/env bash
# Regenerates every sound clip of the app from scratch into assets/sounds/:
#   effects/*.ogg      17 synthesised UI effects (mono, 44.1 kHz)
#   music/soundtrack1.ogg   the seamless background loop (stereo, 44.1 kHz)
#   narration/{app,2018}/*.ogg   event-card narration, spoken by espeak-ng
#   manifest.tsv       path <TAB> min_seconds <TAB> max_seconds per clip
#
# Needs: bash, python3 (standard library only), sox + soxi, oggenc
# (vorbis-tools) and espeak-ng with its Brazilian Portuguese voice.
#   Debian/Ubuntu: apt-get install -y sox libsox-fmt-all vorbis-tools espeak-ng python3
#
# Run from anywhere:  tools/sounds/make-sounds.sh
# The narration texts come from src/MesaBank/Core/Data/cards.tsv; without
# that file only the card titles are spoken (CARDS_TSV=path overrides it).
# With the same tool versions the output is byte-identical: the noise is
# seeded, sox runs with -R and every Ogg stream has a fixed serial.
set -euo pipefail
export PYTHONDONTWRITEBYTECODE=1   # keep the tools folder free of caches

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/assets/sounds"
cards="${CARDS_TSV:-$root/src/MesaBank/Core/Data/cards.tsv}"   # override for trials

VOICE="pt-br+m3"     # default pt-br male with a slightly darker, livelier variant
SPEED=150            # words per minute (default 175 feels rushed for cards)
PITCH=42
GAP_TITLE=0.3        # pause added after the title (espeak adds ~0.4 s itself)
GAP_STORY=0.2        # pause added between story and instruction

for tool in python3 sox soxi oggenc espeak-ng; do
  command -v "$tool" >/dev/null || { echo "missing: $tool (see the top of $0)" >&2; exit 1; }
done
sox -h 2>/dev/null | grep -qw vorbis || { echo "sox cannot read Ogg Vorbis: install libsox-fmt-all" >&2; exit 1; }
espeak-ng --voices=pt | grep -q "pt-br" || { echo "espeak-ng has no pt-br voice" >&2; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

rm -rf "$out/effects" "$out/music" "$out/narration"
mkdir -p "$out/effects" "$out/music" "$out/narration/app" "$out/narration/2018"
manifest="$tmp/manifest.tsv"
: >"$manifest"

# encode WAV -> Ogg Vorbis with a serial derived from the path (repeatable)
encode() { # quality wav relpath
  local serial
  serial=$(printf '%s' "$3" | cksum | cut -d' ' -f1)
  oggenc -Q -q "$1" -s "$((serial % 2147483647))" --discard-comments -o "$out/$3" "$2"
}

# ---- effects ----------------------------------------------------------------
# name  min_s  max_s  (the length each clip must keep)
EFFECTS="
auctionPosition 0.15 0.40
click1          0.04 0.15
click2          0.03 0.12
countdown       3.20 4.00
enterNumbers1   0.05 0.20
enterNumbers2   0.03 0.15
finish          0.60 1.20
finishAuction   0.30 0.80
help            0.30 0.80
loseMoney       0.30 0.80
mortgage        0.20 0.60
popup           0.10 0.30
printPaper      1.00 1.50
receiveMoney    0.40 0.90
redo            0.05 0.15
retrievePlace   0.30 0.80
startAuction    0.50 1.00
"
echo "effects..."
python3 "$here/effects.py" "$tmp/fx"
while read -r name lo hi; do
  [ -n "$name" ] || continue
  encode 4 "$tmp/fx/$name.wav" "effects/$name.ogg"
  printf 'effects/%s.ogg\t%s\t%s\n' "$name" "$lo" "$hi" >>"$manifest"
done <<<"$EFFECTS"

# ---- music ------------------------------------------------------------------
echo "music..."
python3 "$here/music.py" "$tmp/loop.wav"
n=$(soxi -s "$tmp/loop.wav")
# Reverb runs over two copies and the second is kept: that is the steady
# state of an endless loop, so the reverb tail wraps across the seam too.
sox -R "$tmp/loop.wav" "$tmp/loop.wav" "$tmp/loop2.wav"
sox -R "$tmp/loop2.wav" "$tmp/music.wav" highpass 35 lowpass 12000 equalizer 250 1.0q 1.5 treble -2 6000 \
  reverb 35 60 70 80 12 -4 trim "${n}s" "${n}s" gain -n -4
encode 3 "$tmp/music.wav" "music/soundtrack1.ogg"
printf 'music/soundtrack1.ogg\t60\t120\n' >>"$manifest"

# ---- narration --------------------------------------------------------------
if [ -f "$cards" ]; then
  echo "narration from $cards..."
  python3 "$here/narration.py" "$cards" >"$tmp/plan.tsv"
else
  echo "narration: $cards not found, speaking the card titles only" >&2
  python3 "$here/narration.py" >"$tmp/plan.tsv"
fi
sox -R -D -n -r 22050 -c 1 -b 16 "$tmp/gap1.wav" trim 0 "$GAP_TITLE"
sox -R -D -n -r 22050 -c 1 -b 16 "$tmp/gap2.wav" trim 0 "$GAP_STORY"
speak() { # text wav
  espeak-ng -v "$VOICE" -s "$SPEED" -p "$PITCH" -g 1 -w "$tmp/raw.wav" -- "$1"
  sox -R "$tmp/raw.wav" -r 22050 -c 1 -b 16 "$2"
}
while IFS=$'\t' read -r board slot mode title message action; do
  parts=()
  speak "$title" "$tmp/p1.wav"; parts+=("$tmp/p1.wav")
  if [ "$message" != "-" ]; then
    speak "$message" "$tmp/p2.wav"; parts+=("$tmp/gap1.wav" "$tmp/p2.wav")
  fi
  if [ "$action" != "-" ]; then
    speak "$action" "$tmp/p3.wav"
    if [ "$message" != "-" ]; then parts+=("$tmp/gap2.wav"); else parts+=("$tmp/gap1.wav"); fi
    parts+=("$tmp/p3.wav")
  fi
  sox -R "${parts[@]}" "$tmp/cat.wav"
  # gentle warmth: trim rumble and fizz, lift the low mids, a small room
  sox -R "$tmp/cat.wav" "$tmp/voice.wav" gain -6 highpass 80 lowpass 7800 bass +2 180 \
    equalizer 3200 1.2q -1.5 pad 0.1 0.35 reverb 12 60 25 100 0 -8 gain -n -3
  encode 3 "$tmp/voice.wav" "narration/$board/$slot.ogg"
  if [ "$mode" = full ]; then lo=3; hi=40; else lo=0.5; hi=8; fi
  printf 'narration/%s/%s.ogg\t%s\t%s\n' "$board" "$slot" "$lo" "$hi" >>"$manifest"
done <"$tmp/plan.tsv"

# ---- check every clip against its range, then publish the manifest ----------
echo "checking..."
fail=0
while IFS=$'\t' read -r rel lo hi; do
  f="$out/$rel"
  len=$(soxi -D "$f")
  stats=$(sox "$f" -n stat 2>&1)
  rms=$(awk '/RMS +amplitude/{print $3}' <<<"$stats")
  pk=$(awk '/Maximum amplitude/{a=$3} /Minimum amplitude/{b=-$3} END{print (a>b?a:b)}' <<<"$stats")
  verdict=$(awk -v l="$len" -v lo="$lo" -v hi="$hi" -v r="$rms" -v p="$pk" 'BEGIN{
    if (l < lo || l > hi) print "length out of range";
    else if (r < 0.005) print "silent";
    else if (p >= 0.99) print "clipped";
    else print "ok"}')
  printf '%-48s %7.3fs  peak %5.3f  rms %5.3f  %s\n' "$rel" "$len" "$pk" "$rms" "$verdict"
  [ "$verdict" = ok ] || fail=1
done <"$manifest"
cp "$manifest" "$out/manifest.tsv"
du -sh "$out" | awk '{print "total size: " $1}'
[ "$fail" = 0 ] || { echo "some clips failed the checks" >&2; exit 1; }
