#!/usr/bin/env bash
# End-to-end checks of the Release build, as a player meets the game, with nothing sent beyond this machine:
#   1. every packaged song autoplayed headless by a returning player, to the result with no obstacle hit;
#   2. the songs the in-process server serves, downloaded and played the same way;
#   3. a song imported with Forge (rendered, imported into a data folder, played), and a 21-minute one that must be
#      cleared without a miss; a music folder imported by the game itself (headless, without asking) and played,
#      and a file dropped on the game's window (the progress bar shot);
#   4. a first launch on a fresh data folder, headless: the tutorial (song 1001, chart 999) is played to its result;
#   5. a first launch in a window (needs DISPLAY): the tutorial's game scene is reached;
#   6. a player's real input in that window (needs xdotool): a mouse click (held, and one with no hold at all),
#      and the Space key, start the run; Esc closes Settings in the hub; the pause menu's Quit, confirmed, reaches
#      the hub;
#   7. the window on a small laptop screen (a 1366x768 display of its own): fully visible at the first start, and
#      back at the size and place the player left it after a restart;
#   8. faults and bad data: a damaged packaged song and a dead content server end headless with code 3 and
#      the reason, a data folder that is a file and a missing display with code 2, a cut-short save store
#      without backup is kept aside;
#   9. the demo (windowed autoplay) leaves the player's saved store as it was.
# Prints one line per check and "e2e: N passed, N failed"; exits non-zero when a check failed.
set -uo pipefail
cd "$(dirname "$0")/.."

bin=src/Game/bin/Release/net10.0
forge_bin=src/Forge/bin/Release/net10.0
work=$(mktemp -d "${TMPDIR:-/tmp}/tamborin-e2e.XXXXXX")
passed=0
failed=0
game() { dotnet "$bin/Tamborin.dll" "$@"; }

pass() { passed=$((passed + 1)); printf 'e2e PASS %s\n' "$*"; }
fail() { failed=$((failed + 1)); printf 'e2e FAIL %s\n' "$*"; }

# The report is a small JSON object: squeeze out the white space, then read members by name.
compact() { tr -d ' \n\r\t' < "$1"; }
num() { sed -n "s/.*\"$1\":\(-\{0,1\}[0-9.]*\).*/\1/p" <<< "$2"; }
str() { sed -n "s/.*\"$1\":\"\([^\"]*\)\".*/\1/p" <<< "$2"; }
# The members of one nested object: $1 its name, $2 the report.
member() { sed -n "s/.*\"$1\":{\([^}]*\)}.*/\1/p" <<< "$2"; }
figures() {
  local frame clock; frame=$(member frameMs "$1"); clock=$(member clockErrorMs "$1")
  printf 'score %s hits %s misses %s obstacles %s stars %s coins %s frame p50 %s ms p99 %s ms clock error p50 %s ms max %s ms' \
    "$(num score "$1")" "$(num hits "$1")" "$(num misses "$1")" "$(num obstaclesHit "$1")" \
    "$(num stars "$1")" "$(num coins "$1")" "$(num p50 "$frame")" "$(num p99 "$frame")" "$(num p50 "$clock")" "$(num max "$clock")"
}
# Until the in-game screen exists nothing lights the stars: they are checked once it does.
has_hud() { ! grep -q "UI 预制体未找到: GamePlayingUI" "$1"; }

# Song ids of the catalogue whose Local column is $2 (1 packaged, 0 served).
songs() {
  awk -F, -v want="$2" 'NR == 1 { for (i = 1; i <= NF; i++) { if ($i == "SongId") s = i; if ($i == "Local") l = i }; next }
       $s != "" && $l == want { print $s }' "$1"
}

# A returning player's whole run of one song; $1 label, $2 song id, $3 data folder; $4 "clear" when every score
# block must be touched.
check_run() {
  local label=$1 id=$2 data=$3 need=${4:-} report="$work/report-$1-$2.json" log="$work/run-$1-$2.log" start=$SECONDS
  game --data-dir "$data" --headless --song "$id" --autoplay --player-runs 1 --offline --exit-after-result \
    --report "$report" > "$log" 2>&1
  local rc=$? secs=$((SECONDS - start))
  if [ ! -s "$report" ]; then fail "$label $id: no report (exit $rc, see $log)"; tail -5 "$log"; return; fi
  local j; j=$(compact "$report")
  local state; state=$(str finalState "$j")
  local why=""
  [ "$rc" -eq 0 ] || why="$why exit $rc;"
  [ "$state" = "GameResult" ] || why="$why ended in $state;"
  [ "$(num obstaclesHit "$j")" = "0" ] || why="$why hit an obstacle;"
  [ "$(num songId "$j")" = "$id" ] || why="$why report of song $(num songId "$j");"
  [ "$need" != clear ] || [ "$(num misses "$j")" = "0" ] || why="$why $(num misses "$j") score blocks missed;"
  # Every coin row lies within the car's reach: the bot takes all 8 rows of 7.
  case "$label" in packaged|served) [ "$(num coins "$j")" = "56" ] || why="$why $(num coins "$j") of 56 coins;" ;; esac
  if has_hud "$log"; then [ "$(num stars "$j")" = "3" ] || why="$why $(num stars "$j") stars;"; fi
  if [ -z "$why" ]; then pass "$label $id: $(figures "$j") (${secs} s)"
  else fail "$label $id:$why $(figures "$j") (see $log)"; fi
}

catalogue=assets/datas/songdata.csv
for id in $(songs "$catalogue" 1); do check_run packaged "$id" "$work/data-$id"; done
for id in $(songs "$catalogue" 0); do check_run served "$id" "$work/data-$id"; done

# A player's own music: rendered by Forge, imported into a data folder, played from it.
imported="$work/data-import"
if dotnet "$forge_bin/Tamborin.Forge.dll" render 1003 "$work/own.wav" --seconds 40 > "$work/forge.log" 2>&1 &&
   dotnet "$forge_bin/Tamborin.Forge.dll" import "$work/own.wav" --name "CI Import" --data-dir "$imported" >> "$work/forge.log" 2>&1; then
  id=$(awk -F, 'NR > 1 && $1 != "" { last = $1 } END { print last }' "$imported/song/songdata_user.csv")
  check_run imported "$id" "$imported"
else
  fail "imported: Forge could not render or import (see $work/forge.log)"; tail -5 "$work/forge.log"
fi

# A long piece of the player's own music (21 minutes): the run's clock must hold to the last block.
long="$work/data-long"
if dotnet "$forge_bin/Tamborin.Forge.dll" render 1003 "$work/long.wav" --length 1260 > "$work/forge-long.log" 2>&1 &&
   dotnet "$forge_bin/Tamborin.Forge.dll" import "$work/long.wav" --name "CI Long Import" --data-dir "$long" >> "$work/forge-long.log" 2>&1; then
  rm -f "$work/long.wav"
  id=$(awk -F, 'NR > 1 && $1 != "" { last = $1 } END { print last }' "$long/song/songdata_user.csv")
  check_run long-import "$id" "$long" clear
else
  fail "long-import: Forge could not render or import (see $work/forge-long.log)"; tail -5 "$work/forge-long.log"
fi

# The player's music folder, headless: the game imports every new file there without asking and logs file → id;
# each song then plays to its result, and the player's files are left as they were.
folder="$work/music"
library="$work/data-library"
mkdir -p "$folder/album"
if dotnet "$forge_bin/Tamborin.Forge.dll" render 1005 "$folder/first song.wav" --seconds 30 > "$work/forge-folder.log" 2>&1 &&
   dotnet "$forge_bin/Tamborin.Forge.dll" render 1008 "$folder/album/second.wav" --seconds 30 >> "$work/forge-folder.log" 2>&1; then
  echo "not music" > "$folder/notes.txt"
  before=$(cd "$folder" && find . -type f -exec sha256sum {} + | sort)
  start=$SECONDS
  game --data-dir "$library" --headless --offline --Library:MusicFolder="$folder" --quit-after 600 \
    > "$work/library.log" 2>&1
  rc=$?
  ids=$(sed -n 's/.*\[Import\] .* → \([0-9][0-9]*\)$/\1/p' "$work/library.log")
  after=$(cd "$folder" && find . -type f -exec sha256sum {} + | sort)
  if [ "$rc" -eq 0 ] && [ "$(wc -w <<< "$ids")" -eq 2 ] && [ "$before" = "$after" ]; then
    pass "music folder (headless): imported $(grep -c '\[Import\] .* → ' "$work/library.log") files without asking, originals untouched ($((SECONDS - start)) s)"
    for id in $ids; do check_run library "$id" "$library"; done
  else
    fail "music folder (headless): exit $rc, ids '${ids//$'\n'/ }', originals $([ "$before" = "$after" ] && echo kept || echo CHANGED) (see $work/library.log)"
    tail -5 "$work/library.log"
  fi
else
  fail "music folder: Forge could not render (see $work/forge-folder.log)"; tail -5 "$work/forge-folder.log"
fi

# A file dropped on the window (the drop event injected once the song list shows): the progress bar, then the song.
if [ -n "${DISPLAY:-}" ]; then
  dropped="$work/data-drop"
  start=$SECONDS
  # A long file, so the bar is still up when the shot is taken a few seconds after the list shows.
  dotnet "$forge_bin/Tamborin.Forge.dll" render 1003 "$work/Dropped Song.wav" --seconds 120 >> "$work/forge-folder.log" 2>&1
  timeout 180 dotnet "$bin/Tamborin.dll" --data-dir "$dropped" --offline --player-runs 1 --drop "$work/Dropped Song.wav" \
    --screenshot "$work/drop-progress.png" --screenshot-at 6 --quit-after 40 > "$work/drop.log" 2>&1
  rc=$?
  id=$(sed -n 's/.*\[Import\] .* → \([0-9][0-9]*\)$/\1/p' "$dropped/logs/tamborin.log" | head -1)
  if [ "$rc" -eq 0 ] && [ -n "$id" ] && [ -s "$work/drop-progress.png" ] && grep -q "^$id," "$dropped/song/songdata_user.csv" &&
     grep -q "\[Import\] progress bar: Importing Dropped Song.wav (1/1)" "$dropped/logs/tamborin.log"; then
    pass "dropped file (window): imported as song $id, progress shot $work/drop-progress.png ($((SECONDS - start)) s)"
  else
    fail "dropped file (window): exit $rc, song '${id}' (see $work/drop.log)"
    tail -5 "$work/drop.log"
  fi
else
  fail "dropped file (window): no DISPLAY to open a window on"
fi

# The first launch, headless: launch scene, loading screen, tutorial song with the tutorial chart.
fresh="$work/fresh-headless"
start=$SECONDS
game --data-dir "$fresh" --headless --autoplay --offline --quit-after 120 --exit-after-result --report "$work/tutorial.json" \
  > "$work/tutorial.log" 2>&1
rc=$?
j=$(compact "$work/tutorial.json" 2>/dev/null || true)
if [ "$rc" -eq 0 ] && grep -q "\[LevelManager\] game scene ready: song 1001, chart 999" "$work/tutorial.log" &&
   [ "$(num songId "$j")" = "1001" ] && [ "$(num chartId "$j")" = "999" ] &&
   { ! has_hud "$work/tutorial.log" || [ "$(str finalState "$j")" = "GameResult" ]; }; then
  pass "tutorial (fresh data folder, headless): song 1001 chart 999, ended in $(str finalState "$j"), $(figures "$j") ($((SECONDS - start)) s)"
else
  fail "tutorial (fresh data folder, headless): exit $rc, report ${j:-missing} (see $work/tutorial.log)"
  tail -5 "$work/tutorial.log"
fi

# The first launch in a window: the loading screen, then the tutorial's game scene.
if [ -n "${DISPLAY:-}" ]; then
  fresh="$work/fresh-window"
  start=$SECONDS
  timeout 120 dotnet "$bin/Tamborin.dll" --data-dir "$fresh" --offline --quit-after 8 \
    --screenshot "$work/first-launch.png" --screenshot-at 1 > "$work/window.log" 2>&1
  rc=$?
  if [ "$rc" -eq 0 ] && grep -q "\[LevelManager\] game scene ready: song 1001, chart 999" "$fresh/logs/tamborin.log"; then
    pass "first launch (window): the tutorial's game scene opened ($((SECONDS - start)) s; loading screen shot $work/first-launch.png)"
  else
    fail "first launch (window): exit $rc, no tutorial game scene (see $work/window.log)"
    tail -5 "$work/window.log"
  fi
else
  fail "first launch (window): no DISPLAY to open a window on"
fi

# Real input through the window system: the X server's test extension presses the mouse button and the
# keyboard as a player would, and the run must start from each.
real_input() {
  local name=$1 fresh="$work/fresh-$1" wid ready=""
  shift
  dotnet "$bin/Tamborin.dll" --data-dir "$fresh" --offline --quit-after 30 --report "$work/$name.json" > "$work/$name.log" 2>&1 &
  local pid=$!
  for _ in $(seq 1 120); do
    grep -q "\[LevelManager\] game scene ready: song 1001, chart 999" "$fresh/logs/tamborin.log" 2>/dev/null && { ready=1; break; }
    sleep 0.5
  done
  # This run's own window (another game may be open on the same display).
  wid=$(xdotool search --pid "$pid" --name '^Tamborin' 2>/dev/null | head -1)
  if [ -n "$ready" ] && [ -n "$wid" ]; then
    sleep 1.5
    # Over the lower half of the window, away from the Back button; the keyboard goes where the pointer is.
    xdotool mousemove --window "$wid" 270 600
    "$@"
    sleep 2
  fi
  kill "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  local j
  j=$(compact "$work/$name.json" 2>/dev/null)
  if [ -n "$ready" ] && [[ "$j" == *'"states":["Ready","Playing"'* ]]; then
    pass "real input ($name): the tutorial run started"
  else
    fail "real input ($name): window ${wid:-not found}, report ${j:-missing} (see $work/$name.log)"
  fi
}

# A point of the 1080 x 1920 layout (x from the left, y from the top) in window pixels: the portrait view is
# letterboxed into whatever size the window has. $1 window, $2 x, $3 y.
layout_point() {
  local w h
  eval "$(xdotool getwindowgeometry --shell "$1" | grep -E '^(WIDTH|HEIGHT)=')"
  w=$WIDTH h=$HEIGHT
  awk -v w="$w" -v h="$h" -v x="$2" -v y="$3" 'BEGIN {
    s = w / 1080; if (h / 1920 < s) s = h / 1920
    printf "%d %d\n", (w - 1080 * s) / 2 + x * s, (h - 1920 * s) / 2 + y * s }'
}
# Clicks a layout point with no hold between press and release.
tap_at() { local p; p=$(layout_point "$1" "$2" "$3"); xdotool mousemove --window "$1" $p click 1; }
# Presses a layout point as a player's finger would, with a short hold (the zero-hold click has its own check).
press_at() { local p; p=$(layout_point "$1" "$2" "$3"); xdotool mousemove --window "$1" $p sleep 0.1 mousedown 1 sleep 0.1 mouseup 1; }
# Waits up to $2 seconds for a line of the log $1 matching $3, counting only lines after the first $4.
wait_log() {
  for _ in $(seq 1 $(($2 * 4))); do
    tail -n +"$(($4 + 1))" "$1" 2>/dev/null | grep -q "$3" && return 0
    sleep 0.25
  done
  return 1
}
lines() { wc -l < "$1" 2>/dev/null || echo 0; }

# The hub of a returning player: the settings gear opens Settings and Esc closes it again.
settings_esc() {
  local data="$work/hub-esc" log="$work/hub-esc/logs/tamborin.log" wid n why=""
  dotnet "$bin/Tamborin.dll" --data-dir "$data" --offline --player-runs 1 --quit-after 40 > "$work/hub-esc.log" 2>&1 &
  local pid=$!
  if wait_log "$log" 60 "\[UIRoot\] opened SongListUI" 0 && wid=$(xdotool search --pid "$pid" --name '^Tamborin' 2>/dev/null | head -1) && [ -n "$wid" ]; then
    sleep 1.5
    # The gear is pressed like a finger, again if the hub was still settling when the first press came.
    for _ in 1 2 3; do
      press_at "$wid" 984 104
      wait_log "$log" 3 "\[UIRoot\] opened SettingsUI" 0 && break
    done
    if wait_log "$log" 1 "\[UIRoot\] opened SettingsUI" 0; then
      n=$(lines "$log")
      xdotool key Escape
      wait_log "$log" 5 "\[UIRoot\] closed SettingsUI" "$n" || why="Esc left Settings open"
    else why="the gear did not open Settings"; fi
  else why="the hub did not open"; fi
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  if [ -z "$why" ]; then pass "real input (Esc): Settings opened by a click and closed by Esc"
  else fail "real input (Esc): $why (see $log)"; fi
}

# A run paused with Esc: the pause menu's Quit asks first, and confirming reaches the hub.
pause_quit() {
  local data="$work/pause-quit" log="$work/pause-quit/logs/tamborin.log" wid n why=""
  dotnet "$bin/Tamborin.dll" --data-dir "$data" --offline --player-runs 1 --song 1002 --quit-after 60 > "$work/pause-quit.log" 2>&1 &
  local pid=$!
  if wait_log "$log" 60 "\[LevelManager\] game scene ready" 0 && wid=$(xdotool search --pid "$pid" --name '^Tamborin' 2>/dev/null | head -1) && [ -n "$wid" ]; then
    sleep 1.5
    local p; p=$(layout_point "$wid" 540 1200)
    xdotool mousemove --window "$wid" $p key space
    sleep 2
    xdotool key Escape
    if wait_log "$log" 5 "\[UIRoot\] opened PauseUI" 0; then
      sleep 0.5
      tap_at "$wid" 540 1434
      if wait_log "$log" 5 "\[UIRoot\] opened ConfirmUI" 0; then
        n=$(lines "$log")
        sleep 0.5
        tap_at "$wid" 540 1160
        wait_log "$log" 20 "\[UIRoot\] opened PivotUI" "$n" || why="confirming Quit did not reach the hub"
      else why="Quit did not ask first"; fi
    else why="Esc did not pause the run"; fi
  else why="the run did not load"; fi
  kill "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  if [ -z "$why" ]; then pass "real input (pause menu): Esc paused, Quit asked, confirming reached the hub"
  else fail "real input (pause menu): $why (see $log)"; fi
}

if [ -n "${DISPLAY:-}" ] && command -v xdotool >/dev/null 2>&1; then
  real_input click xdotool mousedown 1 sleep 0.1 mouseup 1
  real_input zero-hold-click xdotool click 1
  real_input space-key xdotool keydown space sleep 0.1 keyup space
  settings_esc
  pause_quit
else
  fail "real input: needs DISPLAY and xdotool"
fi

# Window geometry as the X server sees it: "X Y W H".
geometry() {
  xwininfo -id "$1" 2>/dev/null | awk '/Absolute upper-left X/ { x = $NF } /Absolute upper-left Y/ { y = $NF }
    /^ *Width:/ { w = $NF } /^ *Height:/ { h = $NF } END { if (w != "") print x, y, w, h }'
}
# Starts the game in a window on $DISPLAY with data folder $1; sets game_pid, and game_wid once its window shows.
open_game() {
  dotnet "$bin/Tamborin.dll" --data-dir "$1" --offline --quit-after 120 >> "$1.log" 2>&1 &
  game_pid=$!
  game_wid=""
  for _ in $(seq 1 120); do
    game_wid=$(xdotool search --onlyvisible --pid "$game_pid" --name '^Tamborin' 2>/dev/null | head -1)
    [ -n "$game_wid" ] && break
    sleep 0.5
  done
}
# Closes it as a stop signal would (the store is written on the way out).
close_game() { kill "$game_pid" 2>/dev/null; wait "$game_pid" 2>/dev/null; }

window_fit() {
  local fit="$work/fit" xvfb_pid display="" first second x y w h
  mkdir -p "$fit"
  # A display of its own, on a free number, kept alive between clients so the work area set below stays.
  Xvfb -displayfd 5 -screen 0 1366x768x24 -nolisten tcp -noreset 5> "$fit/display" 2> "$fit/xvfb.log" &
  xvfb_pid=$!
  for _ in $(seq 1 50); do display=$(cat "$fit/display" 2>/dev/null); [ -n "$display" ] && break; sleep 0.1; done
  if [ -z "$display" ]; then fail "window fit: Xvfb did not start (see $fit/xvfb.log)"; kill "$xvfb_pid" 2>/dev/null; return; fi
  local -x DISPLAY=":$display"
  # A 32-pixel top panel, as a desktop announces it.
  xprop -root -f _NET_WORKAREA 32c -set _NET_WORKAREA "0, 32, 1366, 736"
  open_game "$fit/data"
  first=$(geometry "$game_wid")
  # The player drags the window smaller and elsewhere, then quits.
  [ -n "$game_wid" ] && xdotool windowsize "$game_wid" 420 620 windowmove "$game_wid" 60 50 && sleep 1.5
  close_game
  open_game "$fit/data"
  second=$(geometry "$game_wid")
  close_game
  read -r x y w h <<< "${first:-x x x x}"
  if [ -z "$first" ]; then fail "window fit: no window at the first start (see $fit/data.log)"
  elif ! [ "$x" -ge 0 ] || ! [ "$y" -ge 32 ] || [ $((x + w)) -gt 1366 ] || [ $((y + h)) -gt 768 ] || [ $((w * 16)) -ne $((h * 9)) ]; then
    fail "window fit: the first window ($w x $h at $x,$y) is not a 9:16 window inside the 1366x768 screen's work area"
  elif [ "$second" != "60 50 420 620" ]; then
    fail "window fit: first start $w x $h at $x,$y; after a resize to 420 x 620 at 60,50 and a restart: ${second:-no window}"
  else
    pass "window fit: first start $w x $h at $x,$y on 1366x768 below a 32 px panel; after a resize and a restart back at 420 x 620, 60,50"
  fi
  kill "$xvfb_pid" 2>/dev/null
  wait "$xvfb_pid" 2>/dev/null
}
if command -v Xvfb >/dev/null 2>&1 && command -v xdotool >/dev/null 2>&1 && command -v xwininfo >/dev/null 2>&1; then
  window_fit
else
  fail "window fit: needs Xvfb, xdotool and xwininfo"
fi

# Faults and bad data: each ends with its exit code and a one-line reason, within 60 s, never a stack trace
# or a native crash. $1 label, $2 wanted exit code, $3 text the output must hold, then the command.
expect_exit() {
  local label=$1 want=$2 pattern=$3 log="$work/fault-$1.log" start=$SECONDS
  shift 3
  timeout 60 "$@" > "$log" 2>&1
  local rc=$?
  if [ "$rc" -eq "$want" ] && grep -qF -- "$pattern" "$log" && ! grep -qE '^ +at |Unhandled exception' "$log"; then
    pass "fault ($label): exit $rc, \"$(grep -m1 -F -- "$pattern" "$log" | sed -E 's/^(INFO|WARN|ERROR) +//')\" ($((SECONDS - start)) s)"
  else
    fail "fault ($label): exit $rc, wanted $want with \"$pattern\" (see $log)"
    tail -3 "$log"
  fi
}
fault_run=(dotnet "$bin/Tamborin.dll" --headless --autoplay --player-runs 1 --exit-after-result)

# A packaged song whose music is damaged (a valid start, then junk), in a copy of the build.
damaged_bin="$work/bin-damaged"
cp -al "$bin" "$damaged_bin" 2>/dev/null || cp -a "$bin" "$damaged_bin"
rm -f "$damaged_bin/assets/Audios/1002.ogg"
{ head -c 8192 assets/Audios/1002.ogg; head -c 300000 /dev/urandom; } > "$damaged_bin/assets/Audios/1002.ogg"
expect_exit damaged-packaged-song 3 "could not be loaded: its file is damaged" \
  dotnet "$damaged_bin/Tamborin.dll" --headless --autoplay --player-runs 1 --exit-after-result --offline --song 1002 --data-dir "$work/fault-damaged"
# A served song while its content server is down (nothing listens on the discard port).
served=$(songs "$catalogue" 0 | head -1)
expect_exit dead-content-server 3 "could not be loaded: the song server cannot be reached" \
  "${fault_run[@]}" --song "$served" --Resources:ResourceServerUrl=http://127.0.0.1:9 --data-dir "$work/fault-dead-server"
# Bad arguments and no display.
touch "$work/not-a-folder"
expect_exit data-dir-is-a-file 2 "is a file, not a folder" "${fault_run[@]}" --song 1002 --offline --data-dir "$work/not-a-folder"
expect_exit no-display 2 "no display: start one, or run with --headless" \
  env -u DISPLAY -u WAYLAND_DISPLAY dotnet "$bin/Tamborin.dll" --song 1002 --offline --data-dir "$work/fault-no-display"
expect_exit dead-display 2 "no display: start one, or run with --headless" \
  env -u WAYLAND_DISPLAY DISPLAY=:9876 dotnet "$bin/Tamborin.dll" --song 1002 --offline --data-dir "$work/fault-no-display"
# A save store cut short, with no backup: kept aside before anything can write over it, then a fresh start.
store_dir="$work/fault-store"
"${fault_run[@]}" --song 1002 --offline --data-dir "$store_dir" > "$work/fault-store-first.log" 2>&1
if [ -s "$store_dir/prefs.txt" ]; then
  head -c "$(( $(stat -c %s "$store_dir/prefs.txt") / 2 ))" "$store_dir/prefs.txt" > "$work/prefs-truncated"
  cp "$work/prefs-truncated" "$store_dir/prefs.txt"
  rm -f "$store_dir/prefs.txt.bak"
  expect_exit truncated-store 0 "Your saved progress could not be read" "${fault_run[@]}" --song 1002 --offline --data-dir "$store_dir"
  aside=$(ls "$store_dir"/prefs.txt.damaged-* 2>/dev/null | head -1)
  if [ -n "$aside" ] && cmp -s "$aside" "$work/prefs-truncated"; then pass "fault (truncated-store): the damaged file was kept as $(basename "$aside")"
  else fail "fault (truncated-store): no intact prefs.txt.damaged-* beside the store (see $store_dir)"; fi
else
  fail "fault (truncated-store): the first run wrote no store (see $work/fault-store-first.log)"
fi

# The demo: a returning player's save, then a windowed autoplay run over it; the saved store stays as it was.
if [ -n "${DISPLAY:-}" ]; then
  demo="$work/demo"
  game --data-dir "$demo" --headless --song 1002 --autoplay --player-runs 1 --offline --exit-after-result > "$work/demo-seed.log" 2>&1
  before=$(sha1sum "$demo/prefs.txt" 2>/dev/null | cut -d' ' -f1)
  timeout 120 dotnet "$bin/Tamborin.dll" --data-dir "$demo" --autoplay --song 1002 --offline --quit-after 30 > "$work/demo.log" 2>&1
  rc=$?
  after=$(sha1sum "$demo/prefs.txt" 2>/dev/null | cut -d' ' -f1)
  if [ "$rc" -eq 0 ] && [ -n "$before" ] && [ "$before" = "$after" ] && grep -q "\[Demo\]" "$demo/logs/tamborin.log" &&
     grep -q "\[LevelManager\] game scene ready: song 1002" "$work/demo.log" "$demo/logs/tamborin.log"; then
    pass "demo (window): 30 s of autoplay left the saved store unchanged"
  else
    fail "demo (window): exit $rc, store ${before:-missing} -> ${after:-missing} (see $work/demo.log)"
  fi
else
  fail "demo (window): no DISPLAY to open a window on"
fi

echo "e2e: $passed passed, $failed failed (files in $work)"
[ "$failed" -eq 0 ]
