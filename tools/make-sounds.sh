#!/usr/bin/env bash
# Synthesizes every sound of the game with sox from the numbers below; nothing is sampled from
# anywhere. Effects are 22.05 kHz mono 16-bit WAV (decoded at load in no time), loops are mono Ogg
# Vorbis (streamed while they play). Run from anywhere: bash tools/make-sounds.sh
# sox runs in repeatable mode (-R), so the noise sources give the same files on every run.
set -euo pipefail
cd "$(dirname "$0")/.."
command -v sox >/dev/null || { echo "make-sounds: needs sox (Debian: apt-get install sox libsox-fmt-all)" >&2; exit 1; }

fx=content/sounds/effects
loops=content/sounds/loops
mkdir -p "$fx" "$loops"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# Each voice mix starts 10 dB down, so the filter chains have room; the files are normalized at the end.
S=(-R -r 22050 -b 16)

# Voices of LENGTH seconds into FILE, mixed to mono, then the effects: make FILE LENGTH voices... -- effects...
# sox gives each voice of a synth its own channel, so the channels are counted and summed.
make() {
  local out=$1 len=$2; shift 2
  local synth=() voices=0
  while [ $# -gt 0 ] && [ "$1" != "--" ]; do
    case $1 in sine|square|triangle|sawtooth|trapezium|exp|whitenoise|pinknoise|brownnoise|tpdfnoise|pluck) voices=$((voices+1));; esac
    synth+=("$1"); shift
  done
  [ $# -gt 0 ] && shift
  sox "${S[@]}" -c "$voices" -n -c 1 "$out" synth "$len" "${synth[@]}" remix - gain -10 "$@"
}

# Footsteps: a heel click and a scuff; concrete is bright and hard, grass soft, dull and longer.
make "$tmp/heel.wav" 0.03 sine 520-340 -- fade q 0.001 0.03 0.025 gain -8
make "$tmp/scuff.wav" 0.09 brownnoise -- highpass 400 bandpass 2200 1.2q fade q 0.002 0.09 0.08
sox -R -m "$tmp/heel.wav" "$tmp/scuff.wav" "$fx/footstep_concrete.wav" highpass 300 highpass 300 gain -n -3
make "$fx/footstep_grass.wav" 0.16 pinknoise -- highpass 1500 lowpass 6000 fade h 0.02 0.16 0.12 tremolo 45 60 gain -n -8

# Alert sting: two voices sweeping up a fifth apart, with a pulse on top.
make "$fx/alert_sting.wav" 0.45 sine 520-1320 sine 780-1980 -- tremolo 18 40 fade q 0.005 0.45 0.15 gain -n -1

# Catch: a deep thud, then the body falling (low rumble of noise), all below 200 Hz: the only
# effects down there besides the rumble under the shake, which is how a recording tells a catch.
make "$tmp/thud.wav" 0.45 sine 95-32 -- fade q 0.003 0.45 0.4 gain -n -1
make "$tmp/fall.wav" 0.6 brownnoise -- lowpass 160 lowpass 160 fade q 0.05 0.6 0.45 gain -n -4
sox -R -m "$tmp/thud.wav" "|sox -R $tmp/fall.wav -p pad 0.12" "$fx/catch_thud.wav" lowpass 220 gain -n -1

# Shot: a crack of filtered noise with two short echoes off the walls.
make "$fx/shot_echo.wav" 0.09 whitenoise -- lowpass 4000 fade q 0.001 0.09 0.085 pad 0 0.5 echo 0.8 0.7 110 0.45 230 0.25 gain -n -1

# Boss hit: a dull punch, a square voice dropping under noise.
make "$tmp/punch.wav" 0.16 square 190-110 -- lowpass 900 fade q 0.002 0.16 0.14
make "$tmp/smack.wav" 0.06 pinknoise -- bandpass 1200 1q fade q 0.001 0.06 0.055
sox -R -m "$tmp/punch.wav" "$tmp/smack.wav" "$fx/boss_hit.wav" gain -n -2

# Boss death: a long falling groan and a heavy landing.
make "$tmp/groan.wav" 1.0 sawtooth 160-55 -- lowpass 600 fade q 0.05 1.0 0.5 gain -n -6
make "$tmp/land.wav" 0.7 sine 70-25 brownnoise -- lowpass 180 fade q 0.002 0.7 0.6 gain -n -1
sox -R "$tmp/groan.wav" "$tmp/land.wav" "$fx/boss_death.wav" gain -4 reverb 30 gain -n -1

# Door: a creak (a wobbling tone) and the stop against its frame.
make "$tmp/creak.wav" 0.55 square 330-250 -- bandpass 700 2q tremolo 23 70 fade q 0.05 0.55 0.1 gain -n -8
make "$tmp/stop.wav" 0.15 sine 120-80 -- fade q 0.002 0.15 0.13 gain -n -4
sox -R "$tmp/creak.wav" "$tmp/stop.wav" "$fx/door_swing.wav" gain -n -2

# Level complete: a rising major arpeggio (C5 E5 G5) landing on a held C6.
i=0; for n in 523.25 659.25 783.99; do make "$tmp/j$i.wav" 0.13 triangle "$n" -- fade q 0.004 0.13 0.05 gain -6; i=$((i+1)); done
make "$tmp/j3.wav" 0.7 triangle 1046.5 sine 1567.98 -- fade q 0.004 0.7 0.5 gain -6
sox -R "$tmp"/j0.wav "$tmp"/j1.wav "$tmp"/j2.wav "$tmp"/j3.wav "$fx/level_complete.wav" gain -4 reverb 25 gain -n -1

# Coin: one bright two-partial ping; counting plays it again and again.
make "$fx/coin_count.wav" 0.09 sine 1975.5 sine 2960 -- fade q 0.001 0.09 0.08 gain -n -4

# Button click and ad countdown tick.
make "$fx/button_click.wav" 0.025 square 1100 -- lowpass 5000 fade q 0.001 0.025 0.02 gain -n -6
make "$fx/ad_tick.wav" 0.04 sine 1250 -- fade q 0.001 0.04 0.035 gain -n -6

# Daily claim: a two-note chime that rings on.
make "$tmp/c0.wav" 0.18 sine 880 sine 1760 -- fade q 0.003 0.18 0.1 gain -4
make "$tmp/c1.wav" 0.8 sine 1318.5 sine 2637 -- fade q 0.003 0.8 0.7 gain -4
sox -R "$tmp/c0.wav" "$tmp/c1.wav" "$fx/daily_claim.wav" gain -4 reverb 40 gain -n -1

# Rumble: low noise under the camera shake.
make "$fx/rumble.wav" 0.4 brownnoise -- lowpass 90 lowpass 90 fade q 0.03 0.4 0.25 gain -n -3

# Loops, 8 s each, quiet; each ends as it begins (no fades), so it repeats without a seam worth hearing.
loop() { local out=$1; shift; make "$tmp/loop.wav" 8 "$@"; sox -R "$tmp/loop.wav" -C 0 "$out"; }
# Yard: distant traffic, a soft band of pink noise breathing slowly.
loop "$loops/ambient_yard.ogg" pinknoise -- lowpass 900 highpass 80 tremolo 0.25 30 gain -n -20
# Rooftop: wind, a whistling band of brown noise that swells.
loop "$loops/ambient_rooftop.ogg" brownnoise -- bandpass 500 0.7q tremolo 0.125 60 gain -n -18
# Lab: mains hum with its harmonics and a faint fan hiss.
loop "$loops/ambient_lab.ogg" sine 60 sine 120 sine 180 whitenoise -- lowpass 3000 gain -n -22
# Harbour: waves, slow swells of low noise, and a far horn at 110 Hz under them.
loop "$loops/ambient_harbour.ogg" brownnoise sine 110 -- lowpass 450 tremolo 0.125 85 gain -n -18

# Menu theme: a picked minor line over a held fifth, two bars of 4 s.
notes=(220 261.63 329.63 261.63 196 246.94 293.66 246.94 220 261.63 329.63 392 349.23 329.63 293.66 246.94)
files=(); i=0
for n in "${notes[@]}"; do make "$tmp/m$i.wav" 0.5 triangle "$n" sine "$n" -- fade q 0.005 0.5 0.45 gain -8; files+=("$tmp/m$i.wav"); i=$((i+1)); done
sox -R "${files[@]}" "$tmp/line.wav"
make "$tmp/drone.wav" 8 sine 110 sine 164.81 -- tremolo 0.25 20 gain -26
sox -R -m "$tmp/line.wav" "$tmp/drone.wav" "$tmp/theme.wav" gain -n -10
sox -R "$tmp/theme.wav" -C 0 "$loops/menu_theme.ogg"

ls -l "$fx" "$loops"
