#!/usr/bin/env bash
# Builds the solution and runs every test. Installs what it needs when missing (run as root on a fresh machine).
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
export MESA_SHADER_CACHE_DISABLE=true
log=$(mktemp)
trap 'rm -f "$log"' EXIT

dotnet build Slipstream.slnx -c Release -warnaserror -nologo -v q

status=0
dotnet test Slipstream.slnx -c Release --no-build -nologo -v q 2>&1 | tee "$log" || status=$?

# The real executable, headless: the engine demo must run and report no errors.
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 600 --scene 92 2>/dev/null) || status=1
echo "headless: $summary"
grep -q "unhandled_errors=0" <<<"$summary" || status=1

# A launch on a fresh profile, headless: the splash, then the guided first run.
profile_dir=$(mktemp -d)
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 600 --profile "$profile_dir/launch.db" 2>/dev/null) || status=1
echo "launch: $summary"
grep -q "unhandled_errors=0" <<<"$summary" || status=1

# A launch on a fresh profile with the autopilot: the splash, the guided lesson taken to its end, the main menu.
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 6000 --autopilot --profile "$profile_dir/lesson.db" 2>/dev/null) || status=1
echo "lesson: $summary"
grep -q "unhandled_errors=0 scene=1 " <<<"$summary" || { echo "lesson: the autopilot did not finish the guided lesson in the main menu" >&2; status=1; }

# The first menu visit after that lesson, by keys from a file: the name, PLAY, ENDLESS, the desert, RACE; the autopilot
# drives the run. From here on the profile is one a player made by playing, and the smoke runs below drive copies of it.
cp "$profile_dir/lesson.db" "$profile_dir/played.db"
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --scene 1 --autopilot --input scripts/input/menu-to-endless.txt --profile "$profile_dir/played.db" 2>/dev/null) || status=1
echo "menus: $summary"
grep -q "unhandled_errors=0 scene=2 " <<<"$summary" || { echo "menus: the keys did not lead from the main menu into an endless run" >&2; status=1; }

# The heap figure counts the recorder's own allocations too, so it is left out of the comparison; the world digest is not.
exact() { sed 's/ heap_mb=[^ ]*//' <<<"$1"; }

# The rest of a first session from a recorded input file, on copies of that profile with a fixed seed: a crash, a
# revive paid in silver, a second crash whose offer runs out, the results, their Main Menu button. Two replays of the
# file print the same summary line and the log shows each step taken.
journey() { # journey NAME: the key file replayed on a fresh copy of the played profile, its log in NAME.log
  cp "$profile_dir/played.db" "$profile_dir/$1.db"
  dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --scene 2 --seed 2 --input scripts/input/endless-revive-results.txt --profile "$profile_dir/$1.db" 2>"$profile_dir/$1.log"
}
journey1=$(journey journey1) || status=1
journey2=$(journey journey2) || status=1
echo "journey: $journey1"
steps=("revive: offered, 3 left, 2 silver" "revive: taken" "police: the gate was passed under the speed limit" "revive: offered, 2 left, 5 silver" "revive: the offer ran out" "analytics: game_over_main_menu_btn")
for step in "${steps[@]}"; do
  grep -qF "$step" "$profile_dir/journey1.log" || { echo "journey: the replay never logged '$step'" >&2; status=1; }
done
if ! grep -q "unhandled_errors=0 scene=1 " <<<"$journey1" || [ "$(exact "$journey1")" != "$(exact "$journey2")" ]; then
  echo "journey: the replays did not both end in the main menu with the same line:" >&2
  printf '  %s\n' "$journey1" "$journey2" >&2
  status=1
fi

# The driving scene, headless with the autopilot for two minutes of play on that profile: traffic, pickups, crashes,
# and the police: the gate passed fast, the cut-in, a pursuit that ends in an escape or a bust.
cp "$profile_dir/played.db" "$profile_dir/driving.db"
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 7200 --scene 2 --autopilot --profile "$profile_dir/driving.db" 2>"$profile_dir/driving.log") || status=1
echo "driving: $summary"
grep -q "unhandled_errors=0" <<<"$summary" || status=1
grep -qF "police: pursuit 1 starts" "$profile_dir/driving.log" && grep -qE "police: (escaped|busted)" "$profile_dir/driving.log" \
  || { echo "driving: the autopilot's run never met the police and saw the pursuit end" >&2; status=1; }

# Exact runs: the same seed and input give the same summary line in two processes, and a recording of a run replays
# to that line. Each run drives a fresh copy of the played profile.
replay_dir=$(mktemp -d)
cp "$profile_dir/played.db" "$replay_dir/base.db"
cat > "$replay_dir/drive.txt" <<'INPUT'
# Throttle, a swerve into the oncoming lanes and back, nitrous, a brake.
1 down Up
300 down Left
420 up Left
600 down N   # nitrous
660 up N
900 down Right
1000 up Right
1500 down Space
1530 up Space
3600 end
INPUT
drive() { # drive NAME OPTIONS...: a seeded drive on a fresh copy of the profile
  cp "$replay_dir/base.db" "$replay_dir/$1.db"
  dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --scene 2 --seed 2 --profile "$replay_dir/$1.db" "${@:2}" 2>/dev/null
}
first=$(drive a --input "$replay_dir/drive.txt" --record "$replay_dir/recorded.txt") || status=1
again=$(drive b --input "$replay_dir/drive.txt") || status=1
replayed=$(drive c --input "$replay_dir/recorded.txt") || status=1
pilot1=$(drive d --autopilot --frames 7200) || status=1
pilot2=$(drive e --autopilot --frames 7200) || status=1
echo "replay: $first"
echo "autopilot: $pilot1"
if [ "$(exact "$first")" != "$(exact "$again")" ] || [ "$(exact "$first")" != "$(exact "$replayed")" ] || [ "$(exact "$pilot1")" != "$(exact "$pilot2")" ] || ! grep -q "frames=3600 .*scene=2" <<<"$first"; then
  echo "replay: FAILED, the runs differ:" >&2
  printf '  %s\n' "$again" "$replayed" "$pilot2" >&2
  status=1
fi
printf '1 down Up\n2 down Entr\n' > "$replay_dir/bad.txt"
bad_status=0
bad=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --scene 2 --input "$replay_dir/bad.txt" 2>&1 >/dev/null) || bad_status=$?
if [ "$bad_status" -ne 2 ] || ! grep -q "bad.txt:2: 'Entr' is not a key" <<<"$bad"; then
  echo "replay: a bad input line was not refused with exit code 2 and its line number (got $bad_status: $bad)" >&2
  status=1
fi
rm -rf "$replay_dir"

# Audio: a tone played through the real output must reach a PulseAudio null sink.
audio_status=0
scripts/with-null-sink.sh scripts/audio-probe.sh bench/Slipstream.Bench/bin/Release/net10.0/Slipstream.Bench.dll || audio_status=$?
if [ "$audio_status" -eq 77 ]; then
    echo "audio: SKIPPED (PulseAudio is not available and could not be installed)"
elif [ "$audio_status" -ne 0 ]; then
    echo "audio: FAILED" >&2
    status=1
else
    echo "audio: ok"
fi

# The real executable in a window on a virtual screen: the night showcase must render a lit, opaque picture whose
# sky top is the night's dark blue (after the vignette).
need=()
command -v xvfb-run >/dev/null || need+=(xvfb)
command -v xauth >/dev/null || need+=(xauth)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf ] || need+=(fonts-dejavu-core fontconfig)
ls /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so >/dev/null 2>&1 || need+=(libgl1-mesa-dri libglx-mesa0 libgl1)
if [ ${#need[@]} -gt 0 ]; then
  echo "installing: ${need[*]}"
  DEBIAN_FRONTEND=noninteractive apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
fi
shots=$(mktemp -d)
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --frames 120 --scene 90 --screenshot "$shots/showcase.png" 2>/dev/null | sed 's/^/windowed: /'
python3 scripts/check_screenshot.py "$shots/showcase.png" 4,5,12 10 || status=1

# The driving scene in a window, on a copy of the played profile: the desert by day under a blue sky.
cp "$profile_dir/played.db" "$profile_dir/window.db"
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --frames 300 --scene 2 --autopilot --profile "$profile_dir/window.db" --screenshot "$shots/driving.png" 2>/dev/null | sed 's/^/windowed: /'
python3 scripts/check_screenshot.py "$shots/driving.png" 71,131,214 16 || status=1

# The splash of a first launch in a window: the night sky over the highway.
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --frames 60 --profile "$profile_dir/splash.db" --screenshot "$shots/splash.png" 2>/dev/null | sed 's/^/windowed: /'
python3 scripts/check_screenshot.py "$shots/splash.png" 13,16,27 10 || status=1

# The interface gallery, headless and in a window.
summary=$(dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --headless --frames 600 --scene 91 2>/dev/null) || status=1
grep -q "unhandled_errors=0" <<<"$summary" || status=1
xvfb-run -a -s "-screen 0 1280x720x24" \
  dotnet src/Slipstream/bin/Release/net10.0/slipstream.dll --frames 60 --scene 91 --screenshot "$shots/gallery.png" 2>/dev/null | sed 's/^/windowed: /'
python3 scripts/check_screenshot.py "$shots/gallery.png" 16,20,32 10 || status=1

# Focus loss under a real window manager, in a window on a copy of the played profile: another window takes the focus
# mid-run and gives it back. The pause menu must open over the world, still drawn behind it (the desert sky, dimmed),
# and the run must still be paused once the focus is back, since nobody pressed Resume.
wm_need=()
command -v openbox >/dev/null || wm_need+=(openbox)
command -v xdotool >/dev/null || wm_need+=(xdotool)
command -v xmessage >/dev/null || wm_need+=(x11-utils)
if [ ${#wm_need[@]} -gt 0 ]; then
  echo "installing: ${wm_need[*]}"
  { DEBIAN_FRONTEND=noninteractive apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${wm_need[@]}" >/dev/null; } || true
fi
if command -v openbox >/dev/null && command -v xdotool >/dev/null && command -v xmessage >/dev/null; then
  cp "$profile_dir/played.db" "$profile_dir/focus.db"
  focus_status=0
  xvfb-run -a -s "-screen 0 1280x720x24" \
    scripts/focus-loss.sh src/Slipstream/bin/Release/net10.0/slipstream.dll "$profile_dir/focus.db" "$shots/focus.png" "$profile_dir/focus.log" || focus_status=$?
  echo "focus: $(grep -h "frames=" "$profile_dir/focus.log.out" 2>/dev/null)"
  if [ "$focus_status" -ne 0 ] || ! grep -q "pause menu: opened on focus loss" "$profile_dir/focus.log" \
      || ! grep -q "pause False" "$profile_dir/focus.log" || grep -q "pause_panel_resume_btn" "$profile_dir/focus.log"; then
    echo "focus: FAILED, the pause menu did not open on the focus loss and stay open (exit $focus_status):" >&2
    grep -E "pause|focus" "$profile_dir/focus.log" | sed 's/^/  /' >&2
    status=1
  else
    python3 scripts/check_screenshot.py "$shots/focus.png" 29,54,88 16 || status=1
  fi
else
  echo "focus: SKIPPED (openbox, xdotool and xmessage are not installed and could not be installed)"
fi

passed=$(grep -oE 'Passed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
failed=$(grep -oE 'Failed: +[0-9]+' "$log" | awk '{s+=$2} END {print s+0}')
echo "tests: $passed passed, $failed failed"
exit $status
