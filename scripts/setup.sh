#!/usr/bin/env bash
# Installs what the game needs on a fresh Debian or Ubuntu machine: a TTF font, OpenGL (Mesa, which
# also renders on the CPU where there is no GPU), X11 client libraries, ALSA for sound, and Xvfb for
# running a real window without a screen. Does nothing when everything is already there.
set -euo pipefail
need=()
[ -n "$(ls /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf 2>/dev/null)" ] || need+=(fonts-dejavu-core)
ldconfig -p | grep -q 'libGL.so.1' || need+=(libgl1)
[ -d /usr/lib/x86_64-linux-gnu/dri ] || [ -d /usr/lib/aarch64-linux-gnu/dri ] || need+=(libgl1-mesa-dri)
ldconfig -p | grep -q 'libX11.so.6' || need+=(libx11-6)
ldconfig -p | grep -q 'libXrandr.so.2' || need+=(libxrandr2)
ldconfig -p | grep -q 'libXi.so.6' || need+=(libxi6)
ldconfig -p | grep -q 'libXcursor.so.1' || need+=(libxcursor1)
ldconfig -p | grep -q 'libXinerama.so.1' || need+=(libxinerama1)
ldconfig -p | grep -q 'libasound.so.2' || need+=(libasound2)
command -v xvfb-run >/dev/null || need+=(xvfb xauth)
if [ ${#need[@]} -eq 0 ]; then echo "setup: everything is installed"; exit 0; fi
echo "setup: installing ${need[*]}"
sudo=""; [ "$(id -u)" -eq 0 ] || sudo="sudo"
export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq
$sudo apt-get install -y -qq "${need[@]}"
