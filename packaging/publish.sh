#!/usr/bin/env bash
# Builds the game as a self-contained folder that players install: no .NET needed on their machine.
#   packaging/publish.sh [linux-x64|win-x64 ...] [--output DIR]
# Each runtime gets DIR/tamborin-RID/ (default DIR: out/) with the game, its assets and songs, the native
# libraries, and Forge beside it for importing your own music; the Linux folder also gets the desktop entry,
# the icon and install.sh, and an archive of the folder is written next to it (.tar.gz, or .zip for Windows).
set -euo pipefail
cd "$(dirname "$0")/.."

out=out
rids=()
while [ $# -gt 0 ]; do
  case "$1" in
    --output) out=${2:?--output needs a folder}; shift 2 ;;
    linux-x64|win-x64) rids+=("$1"); shift ;;
    -h|--help) sed -n '2,6p' "$0"; exit 0 ;;
    *) echo "publish: unknown argument '$1' (runtimes: linux-x64, win-x64)" >&2; exit 2 ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
mkdir -p "$out"
out=$(cd "$out" && pwd)

for rid in "${rids[@]}"; do
  dir="$out/tamborin-$rid"
  echo "[Publish] $rid -> $dir"
  rm -rf "$dir"
  # Game and Forge share one folder (same engine, same runtime); each keeps its own dependency list.
  for project in src/Game/Game.csproj src/Forge/Forge.csproj; do
    dotnet publish "$project" -c Release -r "$rid" --self-contained true -p:DebugType=embedded -o "$dir" -nologo -v quiet
  done
  case "$rid" in linux-*) native=libraylib.so ;; win-*) native=raylib.dll ;; esac
  for need in assets/datas assets/fonts content "$native"; do
    if [ ! -e "$dir/$need" ]; then
      echo "[Publish] $rid: $need missing from $dir" >&2
      exit 1
    fi
  done
  case "$rid" in
    linux-*)
      cp packaging/linux/tamborin.desktop packaging/linux/install.sh packaging/tamborin.svg "$dir/"
      chmod +x "$dir/install.sh" "$dir/Tamborin" "$dir/Tamborin.Forge"
      tar -C "$out" -czf "$out/tamborin-$rid.tar.gz" "tamborin-$rid"
      echo "[Publish] $rid: $out/tamborin-$rid.tar.gz"
      ;;
    win-*)
      if command -v python3 >/dev/null 2>&1; then
        rm -f "$out/tamborin-$rid.zip"
        (cd "$out" && python3 -m zipfile -c "tamborin-$rid.zip" "tamborin-$rid")
        echo "[Publish] $rid: $out/tamborin-$rid.zip"
      fi
      ;;
  esac
done
