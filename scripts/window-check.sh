#!/usr/bin/env bash
# Opens the real game window under a virtual screen for a few seconds and fails when the picture is
# blank or one colour, or the log shows an error or an exception. Usage: scripts/window-check.sh [Debug|Release]
set -euo pipefail
cd "$(dirname "$0")/.."
config="${1:-Release}"

if ! command -v xvfb-run >/dev/null || ! command -v python3 >/dev/null; then
  echo "installing the virtual screen"
  bash scripts/setup-debian.sh >/dev/null
fi

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
shot="$work/window.png"
log="$work/window.log"

# A fresh data folder: a new user's first launch.
code=0
timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
  dotnet run --project src/Glint.Desktop -c "$config" --no-build -- \
  screenshot --level 1 --after 3 --out "$shot" --data "$work/data" >"$log" 2>&1 || code=$?

fail() {
  echo "window check failed: $1"
  sed -n '1,40p' "$log"
  exit 1
}
[ "$code" -eq 0 ] || fail "the game exited with $code"
# The game's own log lines carry a level; the sound library's complaints about a machine without a sound
# card do not count, an error of the game or any exception does.
if grep -qE '^\[Error\]|Exception|Unhandled' "$log"; then fail "the log has an error or an exception"; fi
[ -s "$shot" ] || fail "no picture was saved"
python3 scripts/picture-colours.py "$shot" || fail "the picture is blank or one colour"
echo "window check: ok"
