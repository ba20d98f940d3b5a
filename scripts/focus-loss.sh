#!/usr/bin/env bash
# The driving scene in a window under a real window manager (openbox) on the current X display: once the run is under
# way a second window takes the focus, and a few seconds later the game's window gets it back. The game must open its
# pause menu on the focus loss and still be paused once the focus is back (no resume was pressed); then F12 saves
# the frame (the world drawn behind the menu) and the window is closed.
# Usage: focus-loss.sh GAME_DLL PROFILE SCREENSHOT LOG
set -uo pipefail
dll=$1 profile=$2 shot=$3 log=$4

openbox >/dev/null 2>&1 &
wm=$!
trap 'kill "$wm" 2>/dev/null; [ -n "${thief:-}" ] && kill "$thief" 2>/dev/null' EXIT
sleep 1

# F12 saves into the pictures folder: the screenshot's own folder here. The frame count only bounds the run.
XDG_PICTURES_DIR=$(dirname "$shot") dotnet "$dll" --frames 10000000 --scene 2 --profile "$profile" >"$log.out" 2>"$log" &
game=$!

# Wait for the run to be under way (the start gate is 1.5 s), with the game's window focused.
for _ in $(seq 1 120); do
  grep -q "Scene 2 'driving' loaded" "$log" 2>/dev/null && break
  kill -0 "$game" 2>/dev/null || break
  sleep 0.5
done
window=$(timeout 20 xdotool search --sync --name '^Slipstream$' | head -n 1)
[ -n "$window" ] || { echo "focus: the game's window never appeared" >&2; wait "$game"; exit 1; }
xdotool windowactivate --sync "$window" 2>/dev/null
sleep 4

# Another window takes the focus, keeps it for a while, then gives it back.
xmessage -name focusthief -geometry 300x100+40+40 "another window" &
thief=$!
other=$(timeout 20 xdotool search --sync --classname focusthief | head -n 1)
xdotool windowactivate --sync "$other" 2>/dev/null
sleep 3
xdotool windowactivate --sync "$window" 2>/dev/null
# The application resumes (the log says "pause False"); the run itself must stay paused behind its menu.
for _ in $(seq 1 40); do grep -q "pause False" "$log" 2>/dev/null && break; sleep 0.25; done
sleep 1
kill "$thief" 2>/dev/null
# F12 while the game's window has the focus (the window manager may hand it round as the other window goes); asked
# again if no picture is saved within a few seconds.
for _ in 1 2 3; do
  xdotool windowactivate --sync "$window" 2>/dev/null
  sleep 0.5
  xdotool key F12 2>/dev/null
  for _ in $(seq 1 12); do grep -q "Screenshot saved to" "$log" 2>/dev/null && break 2; sleep 0.25; done
done
saved=$(sed -n 's/.*Screenshot saved to //p' "$log" | head -n 1)
[ -n "$saved" ] && mv "$saved" "$shot"
# The window manager closes the window (Alt+F4), as a player would; the game quits as it does then.
xdotool key alt+F4 2>/dev/null
for _ in $(seq 1 40); do kill -0 "$game" 2>/dev/null || break; sleep 0.25; done
kill "$game" 2>/dev/null
wait "$game"
