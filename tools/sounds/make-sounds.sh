#!/usr/bin/env bash
# Generates the game's sound effects (WAV) and music (OGG) into src/Tolvane/Resources/Sounds.
# Needs sox with ogg support. Everything is synthesised, so the output is ours to ship.
# Usage: tools/sounds/make-sounds.sh
set -euo pipefail
cd "$(dirname "$0")/../.."
out=src/Tolvane/Resources/Sounds
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
mkdir -p "$out"
R=22050

# one soft plucked/sine note: file freq seconds volume
tone() { sox -n -r $R -c 1 "$1" synth "$3" "${5:-pluck}" "$2" fade 0 "$3" "$(awk "BEGIN{print $3*0.6}")" vol "$4"; }
# a short sine blip with a pitch glide: file from-to seconds volume
glide() { sox -n -r $R -c 1 "$1" synth "$3" sine "$2" fade 0.005 "$3" "$(awk "BEGIN{print $3*0.7}")" vol "$4"; }
# joins files in order
join() { local dst=$1; shift; sox "$@" "$dst"; }
# final touch for effects: a little room, gentle level, 16-bit mono wav
finish() { sox "$1" -r $R -c 1 -b 16 "$2" reverb 15 50 40 norm -3; }

# ---- effects ----
glide "$tmp/a.wav" 1400-900 0.06 0.6; finish "$tmp/a.wav" "$out/tap.wav"
glide "$tmp/a.wav" 900-600 0.05 0.6; glide "$tmp/b.wav" 600-420 0.07 0.6
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/close.wav"
tone "$tmp/a.wav" E5 0.14 0.8; finish "$tmp/a.wav" "$out/letter_place.wav"
tone "$tmp/a.wav" 233 0.16 0.5 triangle; tone "$tmp/b.wav" 196 0.26 0.5 triangle
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; sox "$tmp/c.wav" "$tmp/d.wav" lowpass 1200; finish "$tmp/d.wav" "$out/wrong.wav"
tone "$tmp/a.wav" G4 0.14 0.7; tone "$tmp/b.wav" A4 0.26 0.7
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/almost.wav"
tone "$tmp/a.wav" C5 0.09 0.7; tone "$tmp/b.wav" E5 0.09 0.7; tone "$tmp/c.wav" G5 0.09 0.7; tone "$tmp/d.wav" C6 0.35 0.7
join "$tmp/e.wav" "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav" "$tmp/d.wav"; finish "$tmp/e.wav" "$out/right.wav"
tone "$tmp/a.wav" B5 0.07 0.6 sine; tone "$tmp/b.wav" E6 0.25 0.6 sine
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/coin.wav"
tone "$tmp/a.wav" C5 0.12 0.7; tone "$tmp/b.wav" E5 0.12 0.7; tone "$tmp/c.wav" G5 0.12 0.7
sox -n -r $R -c 3 "$tmp/d.wav" synth 0.7 pluck C5 pluck E5 pluck C6 fade 0 0.7 0.5; sox "$tmp/d.wav" -c 1 "$tmp/e.wav" remix - vol 0.5
join "$tmp/f.wav" "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav" "$tmp/e.wav"; finish "$tmp/f.wav" "$out/level_complete.wav"
sox -n -r $R -c 1 "$tmp/a.wav" synth 0.4 sine 300-1200 tremolo 18 40 fade 0.02 0.4 0.15 vol 0.5; finish "$tmp/a.wav" "$out/power.wav"
for n in G6 E6 C7 G6 C7; do tone "$tmp/g_$n$RANDOM.wav" $n 0.08 0.5 sine; done
join "$tmp/b.wav" $(ls "$tmp"/g_*.wav); tone "$tmp/c.wav" E7 0.3 0.4 sine
join "$tmp/d.wav" "$tmp/b.wav" "$tmp/c.wav"; finish "$tmp/d.wav" "$out/gift.wav"
tone "$tmp/a.wav" E6 0.16 0.6 sine; tone "$tmp/b.wav" B5 0.3 0.6 sine
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/notification.wav"
# level failed: a falling pair of soft triangle notes
tone "$tmp/a.wav" 392 0.18 0.5 triangle; tone "$tmp/b.wav" 294 0.22 0.5 triangle; tone "$tmp/c.wav" 220 0.45 0.5 triangle
join "$tmp/d.wav" "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav"; sox "$tmp/d.wav" "$tmp/e.wav" lowpass 1500; finish "$tmp/e.wav" "$out/level_failed.wav"
# card flip: a short noise swish
sox -n -r $R -c 1 "$tmp/a.wav" synth 0.12 pinknoise fade 0.01 0.12 0.08 highpass 1200 vol 0.5; finish "$tmp/a.wav" "$out/card_flip.wav"
# lives added: two rising bright notes
tone "$tmp/a.wav" C6 0.1 0.6 sine; tone "$tmp/b.wav" G6 0.28 0.6 sine
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/lives_added.wav"

# picture closing: a soft falling swish with a low thud
sox -n -r $R -c 1 "$tmp/a.wav" synth 0.18 sine 700-250 fade 0.005 0.18 0.1 vol 0.5; tone "$tmp/b.wav" 130 0.14 0.6 sine
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/image_close.wav"
# clock tick: a short wooden click, one a second (looped for the last picture)
sox -n -r $R -c 1 "$tmp/a.wav" synth 0.03 square 1800 fade 0.001 0.03 0.025 lowpass 3000 vol 0.4; sox "$tmp/a.wav" "$tmp/b.wav" pad 0 0.97
sox "$tmp/b.wav" -r $R -c 1 -b 16 "$out/clock_tick.wav" norm -6

# ---- match: countdown, round, rush, score, league and chat ----
tone "$tmp/a.wav" A5 0.12 0.6 sine; finish "$tmp/a.wav" "$out/countdown_tick.wav"
tone "$tmp/a.wav" C6 0.1 0.6 sine; tone "$tmp/b.wav" G6 0.3 0.6 sine
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/ready.wav"
glide "$tmp/a.wav" 500-1500 0.25 0.6; finish "$tmp/a.wav" "$out/round.wav"
tone "$tmp/a.wav" E5 0.08 0.6 square; tone "$tmp/b.wav" E5 0.08 0.6 square; tone "$tmp/c.wav" E5 0.08 0.6 square
join "$tmp/d.wav" "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav"; sox "$tmp/d.wav" "$tmp/e.wav" lowpass 2000; finish "$tmp/e.wav" "$out/rush.wav"
tone "$tmp/a.wav" D6 0.06 0.5 sine; finish "$tmp/a.wav" "$out/score.wav"
glide "$tmp/a.wav" 400-900 0.3 0.5; finish "$tmp/a.wav" "$out/bar_up.wav"
glide "$tmp/a.wav" 900-400 0.3 0.5; finish "$tmp/a.wav" "$out/bar_down.wav"
tone "$tmp/a.wav" C5 0.1 0.7; tone "$tmp/b.wav" G5 0.1 0.7; tone "$tmp/c.wav" C6 0.1 0.7; tone "$tmp/d.wav" E6 0.5 0.7
join "$tmp/e.wav" "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav" "$tmp/d.wav"; finish "$tmp/e.wav" "$out/league_up.wav"
tone "$tmp/a.wav" 330 0.16 0.5 triangle; tone "$tmp/b.wav" 247 0.35 0.5 triangle
join "$tmp/c.wav" "$tmp/a.wav" "$tmp/b.wav"; finish "$tmp/c.wav" "$out/league_down.wav"
glide "$tmp/a.wav" 1200-1800 0.08 0.5; finish "$tmp/a.wav" "$out/chat.wav"
# versus intro: the player cards land (a low thud under a short swish), then the VS hit (noise burst and a bright fifth)
sox -n -r $R -c 1 "$tmp/a.wav" synth 0.16 pinknoise fade 0.005 0.16 0.1 highpass 800 vol 0.35; tone "$tmp/b.wav" 110 0.22 0.8 sine
sox -m "$tmp/a.wav" "$tmp/b.wav" "$tmp/c.wav"; finish "$tmp/c.wav" "$out/player_stand.wav"
sox -n -r $R -c 1 "$tmp/a.wav" synth 0.12 whitenoise fade 0.002 0.12 0.1 lowpass 3000 vol 0.4
sox -n -r $R -c 2 "$tmp/b.wav" synth 0.45 square D5 square A5 fade 0.005 0.45 0.3; sox "$tmp/b.wav" -c 1 "$tmp/c.wav" remix - lowpass 2500 vol 0.35
sox -m "$tmp/a.wav" "$tmp/c.wav" "$tmp/d.wav"; finish "$tmp/d.wav" "$out/vs.wav"
# one short voice-like blip per chat emoji with a sound of its own
for e in 1:C6 2:A5 3:E4 4:G5 5:D4 7:E5 8:B5 11:C6 12:G6 13:C5 14:F5 15:A6; do
  id=${e%%:*}; note=${e##*:}
  sox -n -r $R -c 1 "$tmp/a.wav" synth 0.28 sine "$note" tremolo 9 60 fade 0.01 0.28 0.12 vol 0.5; finish "$tmp/a.wav" "$out/emoji_$id.wav"
done
# ---- music ----
# layer file bpm "NOTE:BEATS ..." voice volume   (NOTE "r" is a rest)
layer() {
  local dst=$1 bpm=$2 notes=$3 voice=$4 vol=$5 i=0 parts=()
  for tok in $notes; do
    local n=${tok%%:*} b=${tok##*:} d
    d=$(awk "BEGIN{printf \"%.4f\", $b*60/$bpm}")
    i=$((i+1)); local f="$tmp/nt$(printf %04d $i).wav"
    if [ "$n" = r ]; then sox -n -r $R -c 1 "$f" trim 0 "$d"
    else sox -n -r $R -c 1 "$f" synth "$d" "$voice" "$n" fade 0.01 "$d" "$(awk "BEGIN{print $d*0.5}")" vol "$vol"; fi
    parts+=("$f")
  done
  sox "${parts[@]}" "$dst"
  rm -f "$tmp"/nt*.wav
}
# chords: soft triangle pads, one chord a bar: file bpm "C4,E4,G4 ..." volume
pads() {
  local dst=$1 bpm=$2 chords=$3 vol=$4 i=0 parts=() d
  d=$(awk "BEGIN{printf \"%.4f\", 4*60/$bpm}")
  for ch in $chords; do
    i=$((i+1)); local f="$tmp/ch$(printf %04d $i).wav" a b c
    IFS=, read -r a b c <<< "$ch"
    sox -n -r $R -c 3 "$tmp/chx.wav" synth "$d" triangle "$a" triangle "$b" triangle "$c" fade 0.3 "$d" 0.6
    sox "$tmp/chx.wav" -c 1 "$f" remix - vol "$vol"
    parts+=("$f")
  done
  sox "${parts[@]}" "$dst"
  rm -f "$tmp"/ch*.wav
}
# track name bpm chords bass melody
track() {
  layer "$tmp/mel.wav" "$2" "$5" pluck 0.55
  layer "$tmp/bass.wav" "$2" "$4" pluck 0.6
  pads "$tmp/pad.wav" "$2" "$3" 0.12
  sox -m "$tmp/mel.wav" "$tmp/bass.wav" "$tmp/pad.wav" "$tmp/mix.wav"
  sox "$tmp/mix.wav" -r $R -c 1 "$tmp/mixr.wav" reverb 30 50 60 norm -4
  sox "$tmp/mixr.wav" -C 3 "$out/$1.ogg"
}

# menu track 0: C major, calm
track menu_0 92 "C4,E4,G4 A3,C4,E4 F3,A3,C4 G3,B3,D4 C4,E4,G4 A3,C4,E4 F3,A3,C4 G3,B3,D4" \
  "C3:2 G2:2 A2:2 E2:2 F2:2 C3:2 G2:2 D3:2 C3:2 G2:2 A2:2 E2:2 F2:2 C3:2 G2:2 B2:2" \
  "E5:1 G5:1 A5:1 G5:1 E5:1.5 D5:0.5 C5:2 A4:1 C5:1 D5:1 E5:1 D5:2 r:2 E5:1 G5:1 A5:1 C6:1 A5:1.5 G5:0.5 E5:2 D5:1 E5:1 D5:1 B4:1 C5:2 r:2"
# menu track 1: F major, calm
track menu_1 88 "F3,A3,C4 D3,F3,A3 A#3,D4,F4 C4,E4,G4 F3,A3,C4 D3,F3,A3 A#3,D4,F4 C4,E4,G4" \
  "F2:2 C3:2 D3:2 A2:2 A#2:2 F2:2 C3:2 G2:2 F2:2 C3:2 D3:2 A2:2 A#2:2 F2:2 C3:2 E2:2" \
  "A4:1 C5:1 D5:1 C5:1 A4:2 F4:2 D5:1 F5:1 E5:1 D5:1 C5:2 r:2 A4:1 C5:1 F5:1.5 E5:0.5 D5:2 C5:1 A4:1 G4:1 A4:1 C5:1 E5:1 F5:2 r:2"
# game tracks 0 and 1: light and moving
track game_0 108 "G3,B3,D4 E3,G3,B3 C4,E4,G4 D4,F#4,A4 G3,B3,D4 E3,G3,B3 C4,E4,G4 D4,F#4,A4" \
  "G2:1 D3:1 G2:1 D3:1 E2:1 B2:1 E2:1 B2:1 C3:1 G3:1 C3:1 G3:1 D3:1 A3:1 D3:1 A2:1 G2:1 D3:1 G2:1 D3:1 E2:1 B2:1 E2:1 B2:1 C3:1 G3:1 C3:1 G3:1 D3:1 A3:1 D3:1 F#2:1" \
  "B4:0.5 D5:0.5 G5:1 F#5:0.5 E5:0.5 D5:1 B4:0.5 D5:0.5 E5:1 D5:1 B4:1 C5:0.5 E5:0.5 G5:1 E5:1 C5:1 D5:1 F#5:1 A5:1 r:1 B4:0.5 D5:0.5 G5:1 A5:0.5 G5:0.5 F#5:1 E5:0.5 G5:0.5 B5:1 A5:1 G5:1 E5:0.5 D5:0.5 C5:1 E5:1 D5:1 A4:1 B4:1 r:1"
track game_1 104 "D4,F#4,A4 B3,D4,F#4 G3,B3,D4 A3,C#4,E4 D4,F#4,A4 B3,D4,F#4 G3,B3,D4 A3,C#4,E4" \
  "D3:1 A2:1 D3:1 A2:1 B2:1 F#2:1 B2:1 F#2:1 G2:1 D3:1 G2:1 D3:1 A2:1 E3:1 A2:1 C#3:1 D3:1 A2:1 D3:1 A2:1 B2:1 F#2:1 B2:1 F#2:1 G2:1 D3:1 G2:1 D3:1 A2:1 E3:1 A2:1 E2:1" \
  "F#5:1 E5:0.5 D5:0.5 A4:1 D5:1 F#5:1 B5:1 A5:2 G5:0.5 F#5:0.5 E5:1 D5:1 B4:1 C#5:1 E5:1 A5:1 r:1 F#5:0.5 A5:0.5 D6:1 A5:1 F#5:1 D5:1 F#5:1 B5:1 r:1 B5:0.5 A5:0.5 G5:1 D5:1 B4:1 C#5:1 E5:1 D5:1 r:1"
# game track 2 (hard levels): A minor, a little more urgent
track game_2 120 "A3,C4,E4 F3,A3,C4 D4,F4,A4 E4,G#4,B4 A3,C4,E4 F3,A3,C4 D4,F4,A4 E4,G#4,B4" \
  "A2:0.5 A2:0.5 E3:1 A2:1 E3:1 F2:0.5 F2:0.5 C3:1 F2:1 C3:1 D3:0.5 D3:0.5 A3:1 D3:1 A2:1 E2:0.5 E2:0.5 B2:1 E2:1 G#2:1 A2:0.5 A2:0.5 E3:1 A2:1 E3:1 F2:0.5 F2:0.5 C3:1 F2:1 C3:1 D3:0.5 D3:0.5 A3:1 D3:1 A2:1 E2:0.5 E2:0.5 B2:1 E2:1 E3:1" \
  "A4:0.5 C5:0.5 E5:1 C5:0.5 E5:0.5 A5:1 F5:1 E5:0.5 C5:0.5 A4:2 D5:0.5 F5:0.5 A5:1 F5:1 D5:1 E5:1 G#5:1 B5:1 r:1 A5:0.5 G#5:0.5 A5:1 E5:1 C5:1 F5:0.5 E5:0.5 F5:1 C5:1 A4:1 D5:1 F5:1 E5:1 D5:1 C5:1 B4:1 G#4:1 r:1"
# game track 3 (two-player matches): E minor, bright and quick
track game_3 126 "E4,G4,B4 C4,E4,G4 G3,B3,D4 D4,F#4,A4 E4,G4,B4 C4,E4,G4 G3,B3,D4 D4,F#4,A4" \
  "E2:1 E3:1 B2:1 E3:1 C3:1 C3:1 G2:1 C3:1 G2:1 G3:1 D3:1 G3:1 D3:1 D3:1 A2:1 D3:1 E2:1 E3:1 B2:1 E3:1 C3:1 C3:1 G2:1 C3:1 G2:1 G3:1 D3:1 G3:1 D3:1 D3:1 A2:1 F#2:1" \
  "E5:0.5 G5:0.5 B5:0.5 G5:0.5 E5:1 B4:1 C5:0.5 E5:0.5 G5:1 E5:1 C5:1 D5:0.5 G5:0.5 B5:1 A5:1 G5:1 F#5:1 A5:1 D5:1 r:1 E5:0.5 G5:0.5 B5:0.5 E6:0.5 D6:1 B5:1 C6:0.5 B5:0.5 G5:1 E5:1 C5:1 D5:0.5 G5:0.5 B5:1 A5:1 G5:1 F#5:1 D5:1 E5:1 r:1"

# level-complete tune, played once
layer "$tmp/mel.wav" 132 "C5:0.5 E5:0.5 G5:0.5 C6:1.5 A5:0.5 C6:0.5 D6:0.5 E6:3" pluck 0.6
layer "$tmp/bass.wav" 132 "C3:1.5 G2:1.5 F2:1 G2:0.5 C3:3" pluck 0.6
pads "$tmp/pad.wav" 132 "C4,E4,G4 F4,A4,C5" 0.14
sox "$tmp/pad.wav" "$tmp/pad2.wav" trim 0 "$(soxi -D "$tmp/mel.wav")" fade 0 -0 0.8
sox -m "$tmp/mel.wav" "$tmp/bass.wav" "$tmp/pad2.wav" "$tmp/mix.wav"
sox "$tmp/mix.wav" -r $R -c 1 "$tmp/mixr.wav" reverb 40 50 70 norm -3
sox "$tmp/mixr.wav" -C 3 "$out/level_complete_tune.ogg"

ls -l "$out"
