#!/usr/bin/env bash
#
# make-sounds.sh - builds every sound effect and music loop of Murkhollow from nothing but sox.
#
# Nothing is sampled or downloaded: each sound is synthesised from sox's own generators (sine, square,
# sawtooth, triangle, plucked strings, noise) and shaped with its effects (filters, fades, pitch bends,
# tremolo, echo, reverb). The results are OGG Vorbis files:
#
#   content/sound/Sfx/<Name>.ogg    short effects, played by name ("Coins", "GetItem", ...)
#   content/sound/Music/<Name>.ogg  music loops, named with their extension ("TitleTheme.ogg", ...)
#
# The bundle builder packs content/sound/ into the "sound" bundle as Assets/Sound/Sfx/... and Assets/Sound/Music/...
# The generated files are committed, so building the game never needs sox or a Vorbis encoder.
#
# Usage:   tools/sound/make-sounds.sh [output folder]      (default: content/sound next to this script)
#          ONLY=sfx or ONLY=music limits the run to one half.
# Needs:   sox with OGG Vorbis support (Debian/Ubuntu: apt-get install sox libsox-fmt-all), bash, awk.
#
# Runs are repeatable: noise uses sox's fixed random seed (-R), so the same script gives the same sounds.
# The sounds are ours and are released under CC0 1.0 (see content/sound/README.md).
#
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
out="${1:-$here/../../content/sound}"
mkdir -p "$out/Sfx" "$out/Music"
out="$(cd "$out" && pwd)"
only="${ONLY:-all}"
rate=22050

command -v sox >/dev/null || { echo "make-sounds: sox is not installed" >&2; exit 1; }
sox -h 2>/dev/null | grep -q 'vorbis' || { echo "make-sounds: this sox cannot write OGG Vorbis (install libsox-fmt-all)" >&2; exit 1; }

tmp="$(mktemp -d)"
trap 'rm -rf "$tmp"' EXIT

# sox, quiet and repeatable.
s() { sox -R -V1 "$@"; }

# gen OUT EFFECTS...: a mono clip made from nothing (a "synth" effect, or "trim 0 SECONDS" for silence).
gen() { local o=$1; shift; s -n -r "$rate" -c 1 -b 16 "$o" "$@"; }

# at IN SECONDS OUT: the clip delayed by SECONDS of silence.
at() { s "$1" "$3" pad "$2"; }

# mix OUT IN...: the inputs summed (each at full volume) and clipped safely later by the final gain.
mix() { local o=$1; shift; local args=(); for f in "$@"; do args+=(-v 1 "$f"); done; s -m "${args[@]}" "$o"; }

# calc EXPR: floating-point arithmetic.
calc() { awk "BEGIN { printf \"%.4f\", $1 }"; }

# sfx NAME IN [EFFECTS...]: gives a finished effect room for its echo, trims the silent tail, sets its peak
# to LEVEL dB (default -2; quieter for the interface) and writes Sfx/NAME.ogg.
sfx() {
    local name=$1 in=$2; shift 2
    s "$in" "$tmp/sfx-tail.wav" pad 0 0.4 "$@" reverse silence 1 0.005 -55d reverse
    s "$tmp/sfx-tail.wav" -C 3 "$out/Sfx/$name.ogg" fade t 0 -0 0.03 gain -n "${LEVEL:--2}"
    printf '  %-14s %6s bytes\n' "$name" "$(wc -c <"$out/Sfx/$name.ogg")"
}

make_sfx() {
    local t="$tmp/sfx"
    mkdir -p "$t"
    echo "Sound effects:"

    # A card turned over: a papery swish and a soft tap as it lands.
    gen "$t/a.wav" synth 0.10 pinknoise highpass 1800 lowpass 7000 fade q 0.02 0.10 0.07
    gen "$t/b.wav" synth 0.05 sine 700-250 fade 0 0.05 0.045
    at "$t/b.wav" 0.07 "$t/b2.wav"
    mix "$t/x.wav" "$t/a.wav" "$t/b2.wav"
    sfx CardFlip "$t/x.wav"

    # A card laid down as its room is explored: a duller slap.
    gen "$t/a.wav" synth 0.09 brownnoise lowpass 2500 fade h 0 0.09 0.08
    gen "$t/b.wav" synth 0.09 sine 220-110 fade h 0 0.09 0.08
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    LEVEL=-4 sfx CardPlace "$t/x.wav"

    # An old door: a rasping saw bent up and down, shaken by a fast tremolo, in a stone room.
    gen "$t/x.wav" synth 1.1 sawtooth 95 sine fmod 0.9 bend 0.05,350,0.4 bend 0.5,-500,0.45 \
        tremolo 23 70 bandpass 900 600 lowpass 2400 fade q 0.08 1.1 0.3 reverb 30 50 60
    sfx DoorCreak "$t/x.wav"

    # Coins: three bright metal pings falling on each other.
    gen "$t/a.wav" synth 0.25 sine 2637 sine mix 3951 fade 0 0.25 0.24
    gen "$t/b.wav" synth 0.22 sine 3136 sine mix 4699 fade 0 0.22 0.21
    gen "$t/c.wav" synth 0.30 sine 2794 sine mix 4186 fade 0 0.30 0.29
    at "$t/b.wav" 0.06 "$t/b2.wav"
    at "$t/c.wav" 0.13 "$t/c2.wav"
    mix "$t/x.wav" "$t/a.wav" "$t/b2.wav" "$t/c2.wav"
    sfx Coins "$t/x.wav" reverb 20 50 30

    # An item taken into the bag: a quick rising pluck (C E G C).
    local i=0 f=()
    for n in C5 E5 G5 C6; do
        gen "$t/n$i.wav" synth 0.07 pluck "$n" fade 0 0.07 0.02
        f+=("$t/n$i.wav"); i=$((i + 1))
    done
    s "${f[@]}" "$t/x.wav" pad 0 0.25 reverb 30 50 50
    sfx GetItem "$t/x.wav"

    # An item lost or used up: two falling notes, muffled.
    gen "$t/a.wav" synth 0.14 pluck G4 fade 0 0.14 0.04
    gen "$t/b.wav" synth 0.30 pluck D4 fade 0 0.30 0.25
    s "$t/a.wav" "$t/b.wav" "$t/x.wav" lowpass 2500 reverb 20 50 40
    sfx LoseItem "$t/x.wav"

    # A button: a short wooden click.
    gen "$t/a.wav" synth 0.06 sine 1100-500 fade h 0 0.06 0.055
    gen "$t/b.wav" synth 0.015 whitenoise highpass 2000 fade 0 0.015 0.012
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    LEVEL=-5 sfx ButtonPress "$t/x.wav"

    # A potion drunk: bubbles rising in pitch, then a small gulp.
    f=(); i=0
    for hz in 420 560 480 700 620 860 760 1040; do
        gen "$t/p$i.wav" synth 0.05 sine "$hz"-"$((hz * 3 / 2))" fade 0 0.05 0.04
        gen "$t/r$i.wav" trim 0 0.02
        f+=("$t/p$i.wav" "$t/r$i.wav"); i=$((i + 1))
    done
    gen "$t/g.wav" synth 0.12 sine 260-140 fade 0 0.12 0.08
    s "${f[@]}" "$t/g.wav" "$t/x.wav" lowpass 3000 reverb 20 50 30
    sfx Potion "$t/x.wav"

    # A sword striking: a hiss of steel over a ringing metal partial.
    gen "$t/a.wav" synth 0.06 whitenoise highpass 2500 fade 0 0.06 0.05
    gen "$t/b.wav" synth 0.6 sine 1870 sine mix 2730 sine mix 4110 fade h 0 0.6 0.58
    gen "$t/c.wav" synth 0.10 sine 180-70 fade 0 0.10 0.09
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav" "$t/c.wav"
    sfx SwordHit "$t/x.wav" reverb 25 50 40

    # A blow landing on a monster: a heavy thud.
    gen "$t/a.wav" synth 0.22 sine 120-45 fade 0 0.22 0.2
    gen "$t/b.wav" synth 0.09 brownnoise lowpass 900 fade 0 0.09 0.08
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    sfx MonsterHit "$t/x.wav" overdrive 8
    # A blow caught on a shield: a dull clang.
    gen "$t/a.wav" synth 0.35 square 330 sine mix 495 lowpass 1400 fade 0 0.35 0.34
    gen "$t/b.wav" synth 0.05 brownnoise fade 0 0.05 0.04
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    sfx Block "$t/x.wav" reverb 30 50 40

    # The hero hurt: a short vocal-ish grunt (a saw through a voice-like band) and a thump.
    gen "$t/a.wav" synth 0.28 sawtooth 210-130 bandpass 700 500 lowpass 1800 fade q 0.01 0.28 0.15
    gen "$t/b.wav" synth 0.12 sine 90-50 fade 0 0.12 0.1
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    LEVEL=-3 sfx Hurt "$t/x.wav" overdrive 5
    # The hero's death: a long falling tone over a low rumble, sinking into the dark.
    gen "$t/a.wav" synth 1.8 triangle 330-82 tremolo 4 40 fade q 0.05 1.8 1.0
    gen "$t/b.wav" synth 1.8 brownnoise lowpass 250 fade q 0.3 1.8 1.0
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    LEVEL=-3 sfx Death "$t/x.wav" reverb 60 50 90
    # A monster dying: a growl that drops away.
    gen "$t/a.wav" synth 0.9 sawtooth 140-45 tremolo 28 80 lowpass 900 fade q 0.02 0.9 0.5
    gen "$t/b.wav" synth 0.9 brownnoise lowpass 500 fade q 0.02 0.9 0.6
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    LEVEL=-3 sfx MonsterDeath "$t/x.wav" overdrive 6 reverb 30 50 50
    # Small vermin dying: a high squeal.
    gen "$t/x.wav" synth 0.25 square 1500-2400 sine fmod 30 lowpass 3500 fade q 0.01 0.25 0.12
    LEVEL=-7 sfx Squeak "$t/x.wav"

    # A level gained: a bright arpeggio (A C# E A) ringing into a chord.
    f=(); i=0
    for n in A4 C#5 E5 A5; do
        gen "$t/n$i.wav" synth 0.09 pluck "$n" fade 0 0.09 0.02
        f+=("$t/n$i.wav"); i=$((i + 1))
    done
    s "${f[@]}" "$t/a.wav"
    gen "$t/b.wav" synth 0.9 pluck A4 pluck mix C#5 pluck mix E5 pluck mix A5 fade 0 0.9 0.6
    at "$t/b.wav" 0.36 "$t/b2.wav"
    mix "$t/x.wav" "$t/a.wav" "$t/b2.wav"
    sfx LevelUp "$t/x.wav" reverb 40 50 60

    # Crafting: two hammer strikes on an anvil.
    gen "$t/a.wav" synth 0.3 sine 1320 sine mix 2210 sine mix 3450 fade 0 0.3 0.29
    gen "$t/b.wav" synth 0.03 whitenoise fade 0 0.03 0.025
    mix "$t/h.wav" "$t/a.wav" "$t/b.wav"
    at "$t/h.wav" 0.22 "$t/h2.wav"
    mix "$t/x.wav" "$t/h.wav" "$t/h2.wav"
    sfx Craft "$t/x.wav" reverb 25 50 40

    # A blessing gained: a rising shimmer. Lost: the same, falling and darker.
    gen "$t/x.wav" synth 0.7 sine 440-1320 sine mix 660-1980 tremolo 12 40 fade q 0.05 0.7 0.3
    LEVEL=-4 sfx BuffGain "$t/x.wav" reverb 40 50 60
    gen "$t/x.wav" synth 0.7 sine 880-300 sine mix 1320-450 tremolo 9 50 lowpass 2000 fade q 0.02 0.7 0.35
    LEVEL=-4 sfx BuffLoss "$t/x.wav" reverb 40 50 60
    # Healing: a soft two-note chime.
    gen "$t/a.wav" synth 0.6 sine E5 sine mix B5 fade 0 0.6 0.55
    gen "$t/b.wav" synth 0.6 sine A5 sine mix E6 fade 0 0.6 0.55
    at "$t/b.wav" 0.12 "$t/b2.wav"
    mix "$t/x.wav" "$t/a.wav" "$t/b2.wav"
    sfx Heal "$t/x.wav" reverb 40 50 60
    # A spell: a wavering cluster with a whoosh.
    gen "$t/a.wav" synth 0.8 sine 523 sine mix 659 sine mix 784 sine fmod 6 fade q 0.05 0.8 0.4
    gen "$t/b.wav" synth 0.8 pinknoise bandpass 1500 1200 fade q 0.2 0.8 0.5
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    LEVEL=-4 sfx Magic "$t/x.wav" phaser 0.8 0.74 3 0.4 0.5 -t reverb 40 50 60

    # A trap sprung: a sharp snap and a twanging spring.
    gen "$t/a.wav" synth 0.03 whitenoise fade 0 0.03 0.025
    gen "$t/b.wav" synth 0.5 sawtooth 320-90 sine fmod 18 lowpass 1500 fade 0 0.5 0.45
    mix "$t/x.wav" "$t/a.wav" "$t/b.wav"
    sfx Trap "$t/x.wav" reverb 20 50 30

    # Down the stairs: four footsteps, each a little deeper and farther away.
    f=(); i=0
    for hz in 160 140 120 100; do
        gen "$t/st$i.wav" synth 0.12 sine "$hz"-"$((hz / 2))" fade 0 0.12 0.1 gain "-$((i * 3))"
        gen "$t/sr$i.wav" trim 0 0.16
        f+=("$t/st$i.wav" "$t/sr$i.wav"); i=$((i + 1))
    done
    gen "$t/n.wav" synth 1.12 brownnoise lowpass 400 fade q 0.05 1.12 0.6 gain -10
    s "${f[@]}" "$t/a.wav"
    mix "$t/x.wav" "$t/a.wav" "$t/n.wav"
    sfx Stairs "$t/x.wav" reverb 50 50 80

    # A chest opened: a short creak and a wooden knock.
    gen "$t/a.wav" synth 0.35 sawtooth 140-190 tremolo 30 70 bandpass 1000 700 fade q 0.03 0.35 0.1
    gen "$t/b.wav" synth 0.08 sine 200-90 fade 0 0.08 0.07
    at "$t/b.wav" 0.3 "$t/b2.wav"
    mix "$t/x.wav" "$t/a.wav" "$t/b2.wav"
    sfx ChestOpen "$t/x.wav" reverb 20 50 30

    # A panel sliding in, and out again.
    gen "$t/x.wav" synth 0.18 pinknoise bandpass 1400 1000 fade q 0.12 0.18 0.05
    gen "$t/y.wav" synth 0.18 sine 300-700 fade q 0.02 0.18 0.12 gain -8
    mix "$t/z.wav" "$t/x.wav" "$t/y.wav"
    LEVEL=-9 sfx UIOpen "$t/z.wav"
    s "$t/z.wav" "$t/w.wav" reverse
    LEVEL=-9 sfx UIClose "$t/w.wav"
}

# ---- music ------------------------------------------------------------------------------------------------

# arp OUT STEP PATTERN CHORD...: a plucked line over the chords, one bar per chord. PATTERN lists, per step,
# a note of the chord by its position (1 = lowest) or "r" for a rest; a chord is "A2,E3,A3,C4".
arp() {
    local o=$1 step=$2 pattern=$3; shift 3
    local files=() k=0 chord p n
    gen "$tmp/m/rest.wav" trim 0 "$step"
    for chord in "$@"; do
        IFS=, read -ra n <<<"$chord"
        for p in $pattern; do
            if [[ $p == r ]]; then
                files+=("$tmp/m/rest.wav")
            else
                local f="$tmp/m/arp_${n[$((p - 1))]}.wav"
                [[ -f $f ]] || gen "$f" synth "$step" pluck "${n[$((p - 1))]}" fade 0 "$step" 0.04
                files+=("$f")
            fi
            k=$((k + 1))
        done
    done
    s "${files[@]}" "$o"
    rm -f "$tmp"/m/arp_*.wav
}

# tune OUT STEP VOICE NOTE:STEPS...: a slow melody of held notes ("r:STEPS" rests). VOICE is sine or pluck.
tune() {
    local o=$1 step=$2 voice=$3; shift 3
    local files=() i=0 tok n u d
    for tok in "$@"; do
        n=${tok%%:*}; u=${tok##*:}; d=$(calc "$step * $u")
        local f="$tmp/m/tune_$i.wav"; i=$((i + 1))
        if [[ $n == r ]]; then
            gen "$f" trim 0 "$d"
        elif [[ $voice == pluck ]]; then
            gen "$f" synth "$d" pluck "$n" fade 0 "$d" "$(calc "$d * 0.3")"
        else
            gen "$f" synth "$d" sine "$n" sine mix "$n" tremolo 5 12 fade h "$(calc "$d * 0.2")" "$d" "$(calc "$d * 0.4")"
        fi
        files+=("$f")
    done
    s "${files[@]}" "$o"
}

# beat OUT STEP PATTERN BARS: soft percussion, PATTERN repeated BARS times; k = low drum, t = brush, r = rest.
beat() {
    local o=$1 step=$2 pattern=$3 bars=$4
    local kick="$tmp/m/kick.wav" tap="$tmp/m/tap.wav" rest="$tmp/m/brest.wav" files=() b p
    gen "$kick" synth 0.3 sine 68-36 fade 0 0.3 0.26 pad 0 "$(calc "$step - 0.3")"
    gen "$tap" synth 0.07 pinknoise highpass 2500 lowpass 8000 fade 0 0.07 0.06 gain -9 pad 0 "$(calc "$step - 0.07")"
    gen "$rest" trim 0 "$step"
    for ((b = 0; b < bars; b++)); do
        for p in $pattern; do
            case $p in
                k) files+=("$kick") ;;
                t) files+=("$tap") ;;
                *) files+=("$rest") ;;
            esac
        done
    done
    s "${files[@]}" "$o"
}

# song NAME SECONDS LAYER:VOLUME... -- EFFECTS...: mixes the layers, adds the room, trims to length, writes Music/NAME.
song() {
    local name=$1 len=$2; shift 2
    local args=()
    while [[ $# -gt 0 && $1 != -- ]]; do args+=(-v "${1##*:}" "${1%:*}"); shift; done
    shift
    s -m "${args[@]}" "$tmp/m/mix.wav"
    s "$tmp/m/mix.wav" "$tmp/m/room.wav" lowpass 3200 "$@" trim 0 "$len" gain -n -2 fade q 0.05 "$len" 0.6
    s "$tmp/m/room.wav" -C 0 "$out/Music/$name"
    printf '  %-20s %6s bytes  %5.1f s\n' "$name" "$(wc -c <"$out/Music/$name")" "$(soxi -D "$out/Music/$name")"
}

make_music() {
    mkdir -p "$tmp/m"
    local m="$tmp/m" step len
    echo "Music:"

    # Title: a slow A minor theme, 72 beats a minute, 12 bars of eighths over a low drone.
    step=$(calc "60 / 72 / 2"); len=$(calc "$step * 8 * 12")
    gen "$m/drone.wav" synth "$len" sine A1 sine mix E2 triangle mix A2 tremolo 0.13 35 lowpass 500
    arp "$m/arp.wav" "$step" "1 2 3 4 3 2 4 2" \
        A2,E3,A3,C4 F2,C3,F3,A3 C3,G3,C4,E4 G2,D3,G3,B3 \
        A2,E3,A3,C4 F2,C3,F3,A3 E2,B2,E3,G#3 E2,B2,E3,G#3 \
        A2,E3,A3,C4 D3,A3,D4,F4 E2,B2,E3,G#3 A2,E3,A3,C4
    tune "$m/tune.wav" "$step" sine r:16 E5:4 D5:2 C5:2 B4:6 r:2 C5:4 B4:2 A4:2 G#4:6 r:2 \
        E5:4 F5:2 E5:2 D5:4 C5:4 B4:8 r:8 A4:8 r:8
    beat "$m/beat.wav" "$step" "k r r r t r r r" 12
    song TitleTheme.ogg "$len" "$m/drone.wav:0.55" "$m/arp.wav:0.9" "$m/tune.wav:0.35" "$m/beat.wav:0.6" -- reverb 55 50 85

    # Home: warmer, C major, 80 beats a minute, a fire's low rumble under the plucks.
    step=$(calc "60 / 80 / 2"); len=$(calc "$step * 8 * 14")
    gen "$m/drone.wav" synth "$len" sine C2 sine mix G2 tremolo 0.1 25 lowpass 400
    gen "$m/fire.wav" synth "$len" brownnoise lowpass 300 tremolo 0.7 50 gain -6
    arp "$m/arp.wav" "$step" "1 3 2 4 1 3 2 r" \
        C3,G3,C4,E4 A2,E3,A3,C4 F2,C3,F3,A3 G2,D3,G3,B3 \
        C3,G3,C4,E4 E2,B2,E3,G3 F2,C3,F3,A3 G2,D3,G3,B3 \
        A2,E3,A3,C4 F2,C3,F3,A3 C3,G3,C4,E4 G2,D3,G3,B3 \
        F2,C3,F3,A3 C3,G3,C4,E4
    tune "$m/tune.wav" "$step" pluck r:16 G4:3 E4:1 C5:4 B4:4 A4:4 G4:8 r:8 \
        E4:3 F4:1 G4:4 A4:4 C5:4 B4:8 D5:4 C5:12 r:16
    beat "$m/beat.wav" "$step" "k r t r k r t r" 14
    song HomeTheme.ogg "$len" "$m/drone.wav:0.45" "$m/fire.wav:0.5" "$m/arp.wav:0.85" "$m/tune.wav:0.45" "$m/beat.wav:0.35" -- reverb 40 50 60

    # The crypt: A minor with a flat second, 60 beats a minute, sparse plucks and a slow heartbeat.
    step=$(calc "60 / 60 / 2"); len=$(calc "$step * 8 * 12")
    gen "$m/drone.wav" synth "$len" sine A1 sine mix A2 sawtooth mix E2 lowpass 300 tremolo 0.08 45
    arp "$m/arp.wav" "$step" "1 r 3 2 r 4 3 r" \
        A2,E3,A3,C4 Bb2,F3,Bb3,D4 A2,E3,A3,C4 G2,D3,G3,Bb3 \
        A2,E3,A3,C4 F2,C3,F3,A3 Bb2,F3,Bb3,D4 A2,E3,A3,C4 \
        D3,A3,D4,F4 Bb2,F3,Bb3,D4 E2,B2,E3,G#3 A2,E3,A3,C4
    beat "$m/beat.wav" "$step" "k r k r r r t r" 12
    song DungeonCrypt.ogg "$len" "$m/drone.wav:0.7" "$m/arp.wav:0.8" "$m/beat.wav:0.55" -- reverb 70 50 100

    # The caverns: D minor, 66 beats a minute, high plucks echoing like dripping water.
    step=$(calc "60 / 66 / 2"); len=$(calc "$step * 8 * 12")
    gen "$m/drone.wav" synth "$len" sine D2 sine mix A2 triangle mix D3 tremolo 0.11 40 lowpass 450
    arp "$m/arp.wav" "$step" "4 r r 3 r 2 r r" \
        D4,A4,D5,F5 C4,G4,C5,E5 Bb3,F4,Bb4,D5 A3,E4,A4,C#5 \
        D4,A4,D5,F5 F4,C5,F5,A5 G4,D5,G5,Bb5 A3,E4,A4,C#5 \
        D4,A4,D5,F5 Bb3,F4,Bb4,D5 C4,G4,C5,E5 A3,E4,A4,C#5
    s "$m/arp.wav" "$m/drip.wav" echo 0.8 0.7 420 0.45 840 0.25
    arp "$m/low.wav" "$step" "1 r r r 2 r r r" \
        D2,A2 C2,G2 Bb1,F2 A1,E2 D2,A2 F2,C3 G2,D3 A1,E2 D2,A2 Bb1,F2 C2,G2 A1,E2
    beat "$m/beat.wav" "$step" "k r r t r r k r" 12
    song DungeonCaverns.ogg "$len" "$m/drone.wav:0.6" "$m/drip.wav:0.6" "$m/low.wav:0.7" "$m/beat.wav:0.45" -- reverb 80 40 100

    # The abyss: E with a flat second, 54 beats a minute, a heavy drone and a slow pounding.
    step=$(calc "60 / 54 / 2"); len=$(calc "$step * 8 * 10")
    gen "$m/drone.wav" synth "$len" sawtooth E1 sine mix E2 sawtooth mix B1 lowpass 260 tremolo 0.06 50
    gen "$m/wind.wav" synth "$len" pinknoise bandpass 600 400 tremolo 0.09 80 gain -8
    arp "$m/arp.wav" "$step" "1 r 2 r 3 r r r" \
        E2,B2,E3 F2,C3,F3 E2,B2,E3 D2,A2,D3 E2,B2,E3 \
        C2,G2,C3 F2,C3,F3 E2,B2,E3 D2,A2,D3 E2,B2,E3
    beat "$m/beat.wav" "$step" "k r r r k r t r" 10
    song DungeonAbyss.ogg "$len" "$m/drone.wav:0.7" "$m/wind.wav:0.35" "$m/arp.wav:0.8" "$m/beat.wav:0.7" -- lowpass 3500 reverb 85 50 100
}

case "$only" in
    sfx) make_sfx ;;
    music) make_music ;;
    *) make_sfx; make_music ;;
esac

echo "Total: $(du -sh "$out" | cut -f1) in $out"
