#!/usr/bin/env bash
# Runs a command with a PulseAudio daemon whose default sink is a silent "nullsink" that plays in real time.
# Usage: scripts/with-null-sink.sh CMD [ARGS...]
# The command sees PULSE_SERVER; record what it plays with `parec -d nullsink.monitor`. Installs pulseaudio and
# pulseaudio-utils with apt-get when missing. Exits 77 (and runs nothing) when no daemon can be had.
set -uo pipefail

if [ $# -eq 0 ]; then
    echo "usage: $0 CMD [ARGS...]" >&2
    exit 64
fi

unavailable() {
    echo "with-null-sink: $1" >&2
    exit 77
}

if ! command -v pulseaudio >/dev/null || ! command -v parec >/dev/null; then
    if [ "$(id -u)" -eq 0 ] && command -v apt-get >/dev/null; then
        echo "with-null-sink: installing pulseaudio and pulseaudio-utils" >&2
        export DEBIAN_FRONTEND=noninteractive
        { apt-get update -qq && apt-get install -y -qq --no-install-recommends pulseaudio pulseaudio-utils; } >/dev/null 2>&1 \
            || unavailable "could not install pulseaudio (no package mirror?)"
    fi
    command -v pulseaudio >/dev/null && command -v parec >/dev/null || unavailable "pulseaudio is not installed and cannot be installed here"
fi

dir=$(mktemp -d /tmp/null-sink.XXXXXX)
cat >"$dir/null.pa" <<PA
load-module module-native-protocol-unix auth-anonymous=1 socket=$dir/native
load-module module-null-sink sink_name=nullsink rate=48000 channels=2
set-default-sink nullsink
PA

pid=
cleanup() {
    if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
        kill "$pid" 2>/dev/null
        wait "$pid" 2>/dev/null
    fi
    rm -rf "$dir"
}
trap cleanup EXIT
trap 'exit 130' INT TERM

# As root this runs a per-user daemon without --system; the D-Bus warning it prints is harmless.
pulseaudio -n -F "$dir/null.pa" --daemonize=no --exit-idle-time=-1 --use-pid-file=no --disallow-exit=yes \
    >"$dir/daemon.log" 2>&1 &
pid=$!

export PULSE_SERVER="unix:$dir/native"
for _ in $(seq 1 50); do
    [ -S "$dir/native" ] && pactl info >/dev/null 2>&1 && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.1
done
if ! pactl info >/dev/null 2>&1; then
    sed 's/^/  pulseaudio: /' "$dir/daemon.log" >&2
    unavailable "the PulseAudio daemon did not start"
fi

"$@"
