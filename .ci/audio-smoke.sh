#!/usr/bin/env bash
# Real-audio smoke check of the Release build. Everything else in CI keeps the sound device closed
# (TAMBORIN_AUDIO=off); here a private sound server whose only output is a null sink takes the sound, and the
# sink's monitor is recorded:
#   1. the device tests (voices on the real device: start, seek, pause, end, many one-shots, close);
#   2. song 1002 autoplayed in a window for a while: the log must show the real device (not the silent one),
#      its closing line must count started sounds (note hits) and a started stream (the music), and the
#      recording must carry sound (RMS and peak measured; gaps of digital silence inside it are counted);
#   3. song 1005 played whole in a window with frames held for 100, 500 and 2,000 ms now and then (a loaded
#      machine): the run must reach its result, the song clock must snap back after the held frames and keep
#      within 30 ms of the device's position everywhere else, and the music's position must reach its end.
# Needs DISPLAY, pulseaudio, pactl, parec and python3. Prints one line per check and "audio: N passed, N failed";
# exits non-zero when a check failed.
set -uo pipefail
cd "$(dirname "$0")/.."

bin=src/Game/bin/Release/net10.0
work=$(mktemp -d "${TMPDIR:-/tmp}/tamborin-audio.XXXXXX")
sink=tamborin_null
passed=0
failed=0
pass() { passed=$((passed + 1)); printf 'audio PASS %s\n' "$*"; }
fail() { failed=$((failed + 1)); printf 'audio FAIL %s\n' "$*"; }
finish() { echo "audio: $passed passed, $failed failed (files in $work)"; [ "$failed" -eq 0 ]; exit $?; }

for tool in pulseaudio pactl parec python3; do
  command -v "$tool" >/dev/null 2>&1 || { fail "setup: $tool is not installed"; finish; }
done
[ -n "${DISPLAY:-}" ] || { fail "setup: no DISPLAY to open a window on"; finish; }

# The server lives in the work folder (socket, state, cookie), so it neither meets nor leaves behind a user's own.
export PULSE_SERVER="unix:$work/pulse/native"
# An array, not a function: a background job then is the program itself, and its pid is the one to stop.
pulse_env=(env HOME="$work" PULSE_RUNTIME_PATH="$work/pulse" PULSE_STATE_PATH="$work/pulse-state")
pa_pid=""
rec_pid=""
cleanup() {
  [ -z "$rec_pid" ] || kill "$rec_pid" 2>/dev/null
  if [ -n "$pa_pid" ]; then
    kill "$pa_pid" 2>/dev/null
    for _ in 1 2 3 4 5 6 7 8 9 10; do kill -0 "$pa_pid" 2>/dev/null || break; sleep 0.2; done
    kill -9 "$pa_pid" 2>/dev/null
  fi
  return 0
}
trap cleanup EXIT

mkdir -p "$work/pulse" "$work/pulse-state"
"${pulse_env[@]}" pulseaudio -n --daemonize=no --exit-idle-time=-1 --disallow-exit --log-target=stderr \
  --load="module-native-protocol-unix auth-anonymous=1 socket=$work/pulse/native" \
  --load="module-null-sink sink_name=$sink rate=44100 channels=2" > "$work/pulse.log" 2>&1 &
pa_pid=$!
ready=""
for _ in $(seq 50); do
  if "${pulse_env[@]}" pactl info >/dev/null 2>&1; then ready=1; break; fi
  kill -0 "$pa_pid" 2>/dev/null || break
  sleep 0.2
done
if [ -z "$ready" ]; then fail "setup: the sound server did not start (see $work/pulse.log)"; tail -5 "$work/pulse.log"; finish; fi
"${pulse_env[@]}" pactl set-default-sink "$sink" >/dev/null 2>&1

# Records the sink into $1 in the background.
record() { "${pulse_env[@]}" parec -d "$sink.monitor" --rate=44100 --channels=2 --format=s16le --file-format=wav "$1" & rec_pid=$!; }
stop_recording() {
  kill -INT "$rec_pid" 2>/dev/null
  for _ in $(seq 25); do kill -0 "$rec_pid" 2>/dev/null || break; sleep 0.2; done
  kill -9 "$rec_pid" 2>/dev/null
  wait "$rec_pid" 2>/dev/null
  rec_pid=""
}

# 1. The device tests, on the build just tested.
start=$SECONDS
TAMBORIN_AUDIO=on timeout 120 dotnet test tests/Engine.Desktop.Tests --no-build -c Release --filter "FullyQualifiedName~RealAudio" \
  > "$work/device-tests.log" 2>&1
rc=$?
summary=$(grep -E '^(Passed|Failed)!' "$work/device-tests.log" | tail -1)
if [ "$rc" -eq 0 ] && grep -q "Passed:" <<< "$summary" && ! grep -q "Skipped: *[1-9]" <<< "$summary"; then
  pass "device tests: ${summary#*- } ($((SECONDS - start)) s)"
else
  fail "device tests: exit $rc, ${summary:-no summary} (see $work/device-tests.log)"
  grep -E '^\s+Failed ' "$work/device-tests.log" | head -5
fi

# 2. A song in a window, recorded.
data="$work/data"
log="$work/run.log"
start=$SECONDS
record "$work/run.wav"
TAMBORIN_AUDIO=on timeout 90 dotnet "$bin/Tamborin.dll" --data-dir "$data" --song 1002 --autoplay --player-runs 1 --offline \
  --quit-after 20 > "$log" 2>&1
rc=$?
sleep 0.3 # the server's last block
stop_recording
secs=$((SECONDS - start))

why=""
[ "$rc" -eq 0 ] || why="$why exit $rc;"
grep -q "\[Audio\] Device: Raylib" "$log" || why="$why the real sound device did not open;"
! grep -q "\[Audio\] no sound device opened" "$log" || why="$why fell back to the silent device;"
closed=$(grep -o "\[Audio\] Raylib device closed: .*" "$log" | tail -1)
sounds=$(sed -n 's/.* \([0-9]*\) sound starts.*/\1/p' <<< "$closed")
streams=$(sed -n 's/.* \([0-9]*\) stream starts.*/\1/p' <<< "$closed")
[ -n "$closed" ] || why="$why no closing line from the device;"
[ "${sounds:-0}" -gt 0 ] || why="$why no sound effect was started;"
[ "${streams:-0}" -gt 0 ] || why="$why the music was not started;"

# Level of the recording from its first sound: RMS and peak in dBFS, and gaps (runs of at least 32 frames of
# digital silence between sounds, what a starved stream leaves).
level=$(python3 - "$work/run.wav" <<'PY' 2>&1
import array, math, sys, wave
w = wave.open(sys.argv[1])
d = array.array('h', w.readframes(w.getnframes()))
if sys.byteorder == 'big': d.byteswap()
rate, ch = w.getframerate(), w.getnchannels()
frames = len(d) // ch
loud = [i for i in range(frames) if any(d[i * ch + c] for c in range(ch))]
if not loud: print("0 -inf -inf 0 0"); sys.exit()
first, last = loud[0], loud[-1]
s = d[first * ch:(last + 1) * ch]
rms = math.sqrt(sum(x * x for x in s) / len(s))
peak = max(abs(x) for x in s)
gaps, run = 0, 0
for i in range(first, last + 1):
    if any(d[i * ch + c] for c in range(ch)):
        gaps += run >= 32
        run = 0
    else:
        run += 1
db = lambda v: 20 * math.log10(v / 32768) if v > 0 else float('-inf')
print("%.1f %.1f %.1f %d %.1f" % ((last - first + 1) / rate, db(rms), db(peak), gaps, rms))
PY
)
read -r heard rms_db peak_db gaps rms <<< "$level"
if [ -z "${rms:-}" ] || ! [[ "$rms" =~ ^[0-9.]+$ ]]; then
  why="$why the recording could not be read ($level);"
elif ! python3 -c "import sys; sys.exit(0 if $rms >= 300 and float('$heard') >= 5 else 1)"; then
  why="$why the recording is (nearly) silent: ${heard} s of sound at RMS ${rms_db} dBFS;"
fi
figures="device closed with ${sounds:-?} sound starts and ${streams:-?} stream starts; recording ${heard:-?} s, RMS ${rms_db:-?} dBFS, peak ${peak_db:-?} dBFS, ${gaps:-?} gaps"
if [ -z "$why" ]; then pass "song 1002 in a window through the sound server: $figures (${secs} s)"
else fail "song 1002 in a window through the sound server:$why $figures (see $log, $work/run.wav)"; tail -5 "$log"; fi

# 3. A whole song with held frames, timed against the device.
log="$work/stalls.log"
report="$work/stalls.json"
start=$SECONDS
TAMBORIN_AUDIO=on TAMBORIN_Testing__FrameStallsMs=100,500,2000 TAMBORIN_Testing__FrameStallEverySeconds=7 \
  timeout 240 dotnet "$bin/Tamborin.dll" --data-dir "$work/data-stalls" --song 1005 --autoplay --player-runs 1 --offline \
  --exit-after-result --report "$report" > "$log" 2>&1
rc=$?
secs=$((SECONDS - start))
why=""
[ "$rc" -eq 0 ] || why="$why exit $rc;"
j=$(tr -d ' \n\r\t' < "$report" 2>/dev/null)
state=$(sed -n 's/.*"finalState":"\([^"]*\)".*/\1/p' <<< "$j")
clock=$(sed -n 's/.*"clockErrorMs":{\([^}]*\)}.*/\1/p' <<< "$j")
p50=$(sed -n 's/.*"p50":\([0-9.]*\).*/\1/p' <<< "$clock")
max=$(sed -n 's/.*"max":\([0-9.]*\).*/\1/p' <<< "$clock")
snaps=$(sed -n 's/.*"clockSnaps":\([0-9]*\).*/\1/p' <<< "$j")
held=$(grep -c "\[Testing\] holding a frame" "$log")
stopped=$(grep -o "\[SongClock\] the music stopped at [0-9.]* s of [0-9.]* s" "$log" | tail -1)
at=$(sed -n 's/.* stopped at \([0-9.]*\) s of.*/\1/p' <<< "$stopped")
of=$(sed -n 's/.* s of \([0-9.]*\) s$/\1/p' <<< "$stopped")
grep -q "\[Audio\] Device: Raylib" "$log" || why="$why the real sound device did not open;"
[ "$state" = "GameResult" ] || why="$why ended in ${state:-no report};"
[ "${held:-0}" -ge 3 ] || why="$why only ${held:-0} frames were held;"
[ "${snaps:-0}" -ge 1 ] || why="$why the clock never snapped back;"
if [ -z "$max" ] || ! python3 -c "import sys; sys.exit(0 if float('$max') <= 30 else 1)"; then why="$why clock error max ${max:-?} ms;"; fi
if [ -z "$at" ] || ! python3 -c "import sys; sys.exit(0 if float('$of') - float('$at') <= 0.1 else 1)"; then why="$why the music stopped at ${at:-?} s of ${of:-?} s;"; fi
figures="$held frames held, $snaps snaps, clock error p50 ${p50:-?} ms max ${max:-?} ms, music stopped at ${at:-?} s of ${of:-?} s"
if [ -z "$why" ]; then pass "song 1005 whole with held frames: $figures (${secs} s)"
else fail "song 1005 whole with held frames:$why $figures (see $log)"; tail -5 "$log"; fi

finish
