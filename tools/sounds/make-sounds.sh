#!/usr/bin/env bash
# Generates the game's short sound effects with sox. Repeatable: the same sox gives the same files.
# Usage: tools/sounds/make-sounds.sh [OUT_DIR]   (default: content/src/sounds)
set -euo pipefail
ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
OUT="${1:-$ROOT/content/src/sounds}"
command -v sox >/dev/null || { echo "make-sounds: sox is needed (apt-get install sox libsox-fmt-all)" >&2; exit 1; }
mkdir -p "$OUT"
TMP="$(mktemp -d)"
trap 'rm -rf "$TMP"' EXIT

RATE=44100
# -R: repeatable mode (fixed seeds, so the Ogg stream serial and any noise do not change between runs).
SOX=(sox -R -q)

# tone FILE START LENGTH FREQ DECAY GAIN: a sine note with a soft bell overtone, starting after START seconds,
# with a 5 ms attack and a fade over DECAY seconds.
tone() {
  local file=$1 start=$2 len=$3 freq=$4 decay=$5 gain=$6
  local over
  over=$(awk "BEGIN{print $freq*2.76}")
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/fund.wav" synth "$len" sine "$freq"
  "${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/over.wav" synth "$len" sine "$over" vol 0.18
  "${SOX[@]}" -m "$TMP/fund.wav" "$TMP/over.wav" "$file.tmp.wav" fade h 0.005 "$len" "$decay" vol "$gain" pad "$start"
  mv "$file.tmp.wav" "$file"
}

# mix_to_ogg LEVEL OUT IN...: sums the inputs, sets the peak to LEVEL dBFS, encodes Ogg Vorbis.
# Clicks sit lower than the chimes so that tapping around stays gentle.
mix_to_ogg() {
  local level=$1 out=$2; shift 2
  if [ $# -gt 1 ]; then "${SOX[@]}" -m "$@" "$TMP/mixed.wav"; else cp "$1" "$TMP/mixed.wav"; fi
  "${SOX[@]}" "$TMP/mixed.wav" -C 4 "$out" norm "$level"
}

# acierto: bright rising chime C6 E6 G6 C7.
tone "$TMP/a1.wav" 0.00 0.55 1046.5 0.45 0.5
tone "$TMP/a2.wav" 0.09 0.50 1318.5 0.42 0.5
tone "$TMP/a3.wav" 0.18 0.48 1568.0 0.40 0.5
tone "$TMP/a4.wav" 0.27 0.55 2093.0 0.48 0.45
mix_to_ogg -3 "$OUT/acierto.ogg" "$TMP/a1.wav" "$TMP/a2.wav" "$TMP/a3.wav" "$TMP/a4.wav"

# error: a soft low "bonk", a falling sine with a quick decay, no harsh overtones.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/e1.wav" synth 0.32 sine 260-150 fade h 0.004 0.32 0.28 vol 0.5 lowpass 900
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/e2.wav" synth 0.32 sine 130-75 fade h 0.004 0.32 0.28 vol 0.5
mix_to_ogg -5 "$OUT/error.ogg" "$TMP/e1.wav" "$TMP/e2.wav"

# click: a short soft tick.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/c.wav" synth 0.06 sine 1400-900 fade h 0.002 0.06 0.055 vol 0.5 lowpass 4000
mix_to_ogg -9 "$OUT/click.ogg" "$TMP/c.wav"

# click_keypad: a rounder, lower tap than the click.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/k.wav" synth 0.08 sine 880-620 fade h 0.002 0.08 0.07 vol 0.5 lowpass 3000
mix_to_ogg -8 "$OUT/click_keypad.ogg" "$TMP/k.wav"

# acierto_corto: one short ding (G6).
tone "$TMP/d.wav" 0.00 0.42 1568.0 0.38 0.6
mix_to_ogg -3 "$OUT/acierto_corto.ogg" "$TMP/d.wav"

# info_robot_session: a friendly robot blip, two rounded square-ish notes going up, with a little wobble.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/r1.wav" synth 0.14 square 523 vol 0.5 lowpass 1500 tremolo 30 40 fade h 0.005 0.14 0.04
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/r2.wav" synth 0.22 square 784 vol 0.5 lowpass 1800 tremolo 30 40 fade h 0.005 0.22 0.12 pad 0.16
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/r3.wav" synth 0.38 sine 392 fade h 0.01 0.38 0.2 vol 0.35
mix_to_ogg -4 "$OUT/info_robot_session.ogg" "$TMP/r1.wav" "$TMP/r2.wav" "$TMP/r3.wav"

# pop: a quick upward bubble.
"${SOX[@]}" -n -r $RATE -c 1 -b 16 "$TMP/p.wav" synth 0.09 sine 350-1300 fade h 0.003 0.09 0.06
mix_to_ogg -7 "$OUT/pop.ogg" "$TMP/p.wav"

for f in acierto error click click_keypad acierto_corto info_robot_session pop; do
  echo "$OUT/$f.ogg $(soxi -D "$OUT/$f.ogg")s"
done
