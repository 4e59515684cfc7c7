#!/usr/bin/env bash
# Builds everything and runs every test, the windowed smoke test included (under Xvfb with a
# PulseAudio null sink). Installs what it needs through apt when run as root. Ends with one line:
# "N passed, N failed, N skipped".
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
  # Window, GL in software, sound server, fonts, and the tools the smoke test uses; the real-input walk drives the
  # game through xdotool and wmctrl under openbox (on a display of its own) and takes its screenshots with import.
  want="xvfb xauth pulseaudio pulseaudio-utils fontconfig fonts-dejavu-core libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libasound2 xdotool wmctrl openbox imagemagick"
  missing=""
  for p in $want; do dpkg -s "$p" >/dev/null 2>&1 || missing="$missing $p"; done
  if [ -n "$missing" ]; then
    echo "installing:$missing"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends $missing >/dev/null
  fi
fi

# A sound server with a sink that discards, so the audio device opens without a sound card.
if command -v pulseaudio >/dev/null 2>&1 && ! pactl info >/dev/null 2>&1; then
  pulseaudio -D --exit-idle-time=-1 --disallow-exit=1 >/dev/null 2>&1 || true
  for _ in 1 2 3 4 5 6 7 8 9 10; do pactl info >/dev/null 2>&1 && break; sleep 0.3; done
  pactl load-module module-null-sink sink_name=nullsink >/dev/null 2>&1 || true
  pactl set-default-sink nullsink >/dev/null 2>&1 || true
fi

# The identity service's JavaScript client (pinned) for the server's client test, in a git-ignored folder. Package
# scripts are not run, and the install is bounded in time so that an offline machine goes on without it.
js_client="$root/.cache/js-client"
js_version=12.19.0
if command -v npm >/dev/null 2>&1 && ! grep -qs "\"version\": \"$js_version\"" "$js_client/node_modules/firebase/package.json"; then
  mkdir -p "$js_client"
  timeout 240 npm install --prefix "$js_client" --no-audit --no-fund --no-save --ignore-scripts \
    --fetch-timeout=30000 --fetch-retries=1 -E "firebase@$js_version" >/dev/null 2>&1 \
    || echo "the JavaScript identity client could not be installed; its test will fail"
fi
export KESTAL_JS_CLIENT="$js_client"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
log=$(mktemp)
status=0
if ! dotnet build Game.sln -c Release -nologo -v q >"$log" 2>&1; then
  grep -E "error" "$log" | sort -u | head -50
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

# The windowed smoke tests run on their own after the rest: their screenshots are taken at set frames of
# real-time animations, which a machine busy with the other test assemblies could push past.
run() {
  if command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x1024x24" "$@" 2>&1 | tee -a "$log"
  else
    "$@" 2>&1 | tee -a "$log"
  fi
  return "${PIPESTATUS[0]}"
}
: >"$log"
run dotnet test Game.sln -c Release --no-build -nologo --filter "FullyQualifiedName!~Smoke.Tests" || status=1
run dotnet test tests/Smoke.Tests/Smoke.Tests.csproj -c Release --no-build -nologo || status=1

# dotnet test prints one summary per test assembly: "Passed!  - Failed: 0, Passed: 12, Skipped: 0, Total: 12".
read -r passed failed skipped < <(grep -E "^(Passed|Failed)! +- Failed:" "$log" | awk -F'[:,]' '
  { f += $2; p += $4; s += $6 } END { printf "%d %d %d\n", p, f, s }')
rm -f "$log"
if [ "$status" -ne 0 ] && [ "${failed:-0}" -eq 0 ]; then failed=1; fi
echo "${passed:-0} passed, ${failed:-0} failed, ${skipped:-0} skipped"
[ "$status" -eq 0 ] && [ "${failed:-0}" -eq 0 ]
