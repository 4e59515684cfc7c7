#!/usr/bin/env bash
# Runs the game in a window, from a ReadyToRun build (compiled ahead of time, so it starts faster). Tiered compilation
# is off in that build: the compiled-ahead code is kept and the rest is compiled once, optimised, so the process does
# not go on compiling methods again (and growing) during a session. Installs the window and sound libraries through
# apt when run as root. Arguments go to the game (see the README).
set -euo pipefail
cd "$(dirname "$0")/.."
if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  want="fontconfig fonts-dejavu-core libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2"
  missing=""
  for p in $want; do dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"; done
  if [ -n "$missing" ]; then
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing >/dev/null
  fi
fi
out=app/bin/Release/net10.0/linux-x64/ready-to-run
stamp="$out.stamp"
mkdir -p "$(dirname "$out")"
# The build is up to date when it exists and no file it is built from is newer than the stamp of its last publish:
# then the game starts at once. The stamp is taken before the publish starts, so a file saved meanwhile counts as newer.
inputs="app engine engine-raylib framework game visual server assets Directory.Build.props BannedSymbols.txt scripts/play.sh"
newer=""
if [ -f "$stamp" ] && [ -f "$out/App.dll" ]; then
  # shellcheck disable=SC2086
  newer=$(find $inputs \( -name bin -o -name obj \) -prune -o -type f -newer "$stamp" -print -quit 2>/dev/null)
else
  newer=missing
fi
if [ -n "$newer" ]; then
  rm -f "$stamp"
  touch "$stamp.next"
  if ! dotnet publish app -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -p:TieredCompilation=false -o "$out" -nologo -v q >"$out.log" 2>&1; then
    rm -f "$stamp.next"
    cat "$out.log"
    echo "build failed" >&2
    exit 1
  fi
  mv "$stamp.next" "$stamp"
fi
exec dotnet "$out/App.dll" "$@"
