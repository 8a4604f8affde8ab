#!/usr/bin/env bash
# Writes the game's short effects with sox (plain tones, plucks and noise; 22050 Hz mono).
# Run it once from this folder after changing a line; the .wav files it writes are committed,
# so the build needs no sox. The music loops in Music/ were made the same way, by hand.
set -euo pipefail
cd "$(dirname "$0")/Sound"
fx() { sox -n -r 22050 -c 1 -b 16 "$@"; }

# Harvest: two rising plucks, a leafy snap.
fx /tmp/h1.wav synth 0.12 pluck E5 fade 0 0.12 0.08
fx /tmp/h2.wav synth 0.18 pluck B5 fade 0 0.18 0.12
sox /tmp/h1.wav /tmp/h2.wav Harvest.wav gain -3

# Collect: a short upward sine chirp.
fx Collect.wav synth 0.16 sine 660-1320 fade q 0.005 0.16 0.08 gain -6

# Build complete: a bright major arpeggio ending on a held note.
fx /tmp/b1.wav synth 0.11 pluck C5
fx /tmp/b2.wav synth 0.11 pluck E5
fx /tmp/b3.wav synth 0.11 pluck G5
fx /tmp/b4.wav synth 0.45 pluck C6 fade 0 0.45 0.3
sox /tmp/b1.wav /tmp/b2.wav /tmp/b3.wav /tmp/b4.wav BuildComplete.wav gain -3

# Area open: a soft airy sweep of filtered noise under a rising tone.
fx /tmp/a1.wav synth 0.7 pinknoise fade q 0.2 0.7 0.4 lowpass 1800 gain -14
fx /tmp/a2.wav synth 0.7 sine 330-880 fade q 0.1 0.7 0.3 gain -10
sox -m /tmp/a1.wav /tmp/a2.wav AreaOpen.wav

# Serve: a plate set down, a light two-note ding.
fx /tmp/s1.wav synth 0.08 sine 1568 fade 0 0.08 0.06 gain -8
fx /tmp/s2.wav synth 0.22 sine 2093 fade 0 0.22 0.18 gain -8
sox /tmp/s1.wav /tmp/s2.wav Serve.wav

# Guest angry: a low falling buzz.
fx GuestAngry.wav synth 0.35 sawtooth 220-110 fade 0 0.35 0.15 lowpass 1200 gain -12

# Stage win: a rising fanfare of four plucks and a held chord.
fx /tmp/w1.wav synth 0.13 pluck G4
fx /tmp/w2.wav synth 0.13 pluck C5
fx /tmp/w3.wav synth 0.13 pluck E5
fx /tmp/w4.wav synth 0.8 pluck G5 pluck C6 pluck E6 remix - fade 0 0.8 0.5
sox /tmp/w1.wav /tmp/w2.wav /tmp/w3.wav /tmp/w4.wav StageWin.wav gain -3

# Stage fail: three falling notes, slow.
fx /tmp/f1.wav synth 0.25 triangle E4 fade 0 0.25 0.1 gain -8
fx /tmp/f2.wav synth 0.25 triangle C4 fade 0 0.25 0.1 gain -8
fx /tmp/f3.wav synth 0.6 triangle A3 fade 0 0.6 0.4 gain -8
sox /tmp/f1.wav /tmp/f2.wav /tmp/f3.wav StageFail.wav

rm -f /tmp/h?.wav /tmp/b?.wav /tmp/a?.wav /tmp/s?.wav /tmp/w?.wav /tmp/f?.wav
