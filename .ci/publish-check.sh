#!/usr/bin/env bash
# The build players install: publish the self-contained linux-x64 folder, start the published game headless
# once for a whole song, install it for a user into a scratch prefix and start the installed command. Then the
# server on its own, as it is deployed: its folder must hold no window backend and no Raylib library.
# Prints one line per check and "publish: N passed, N failed"; exits non-zero when a check failed.
set -uo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d "${TMPDIR:-/tmp}/tamborin-publish.XXXXXX")
passed=0
failed=0
pass() { passed=$((passed + 1)); printf 'publish PASS %s\n' "$*"; }
fail() { failed=$((failed + 1)); printf 'publish FAIL %s\n' "$*"; }

start=$SECONDS
if packaging/publish.sh linux-x64 --output "$work/out" > "$work/publish.log" 2>&1; then
  pass "linux-x64 published ($(du -sh "$work/out/tamborin-linux-x64" | cut -f1) folder, $(du -h "$work/out/tamborin-linux-x64.tar.gz" | cut -f1) archive, $((SECONDS - start)) s)"
else
  fail "linux-x64 publish failed (see $work/publish.log)"; tail -20 "$work/publish.log"
fi
app="$work/out/tamborin-linux-x64"

# Started from a folder of its own, far from this checkout: everything it needs must come from the published folder.
mkdir -p "$work/elsewhere"
if [ -x "$app/Tamborin" ]; then
  (cd "$work/elsewhere" && "$app/Tamborin" --headless --offline --autoplay --song 1002 --player-runs 1 --exit-after-result \
     --data-dir "$work/data" --report "$work/report.json") > "$work/run.log" 2>&1
  rc=$?
  j=$(tr -d ' \n\r\t' < "$work/report.json" 2>/dev/null)
  if [ "$rc" -eq 0 ] && [[ "$j" == *'"finalState":"GameResult"'* ]] && [[ "$j" == *'"songId":1002'* ]]; then
    pass "the published game played song 1002 headless to its result"
  else
    fail "the published game: exit $rc, report ${j:-missing} (see $work/run.log)"; tail -5 "$work/run.log"
  fi
else
  fail "the published game: $app/Tamborin missing"
fi

prefix="$work/prefix"
if [ -x "$app/install.sh" ] && "$app/install.sh" "$prefix" > "$work/install.log" 2>&1 &&
   [ -f "$prefix/share/applications/tamborin.desktop" ] && [ -f "$prefix/share/icons/hicolor/scalable/apps/tamborin.svg" ] &&
   (cd "$work/elsewhere" && "$prefix/bin/tamborin" --help) > "$work/installed.log" 2>&1 &&
   grep -q -- "--headless" "$work/installed.log"; then
  if command -v desktop-file-validate >/dev/null 2>&1 && ! desktop-file-validate "$prefix/share/applications/tamborin.desktop" > "$work/desktop.log" 2>&1; then
    fail "the installed desktop entry does not validate (see $work/desktop.log)"; cat "$work/desktop.log"
  else
    pass "installed for a user: menu entry, icon and the tamborin command answer"
  fi
else
  fail "install.sh into a scratch prefix (see $work/install.log and $work/installed.log)"; tail -5 "$work/install.log" "$work/installed.log" 2>/dev/null
fi

# The server reads tables through the engine core; the core must bring no Raylib along.
start=$SECONDS
if dotnet publish src/Server/Server.csproj -c Release -o "$work/server" -nologo -v quiet > "$work/server-publish.log" 2>&1; then
  window=$(find "$work/server" -iname '*raylib*' -o -name 'Tamborin.Engine.Desktop*' -o -name 'Tamborin.Engine.Decoding*' | head -3)
  if [ -z "$window" ] && [ -f "$work/server/Tamborin.Server.dll" ]; then
    pass "the published server holds no Raylib and no window backend ($(du -sh "$work/server" | cut -f1), $((SECONDS - start)) s)"
  else
    fail "the published server: ${window:-Tamborin.Server.dll missing}"
  fi
else
  fail "the server publish failed (see $work/server-publish.log)"; tail -20 "$work/server-publish.log"
fi

echo "publish: $passed passed, $failed failed (files in $work)"
[ "$failed" -eq 0 ]
