#!/usr/bin/env bash
# Packages a Debian machine needs to run the game window without a display (and to look at screenshots, and to
# drive it with the mouse and keys while checking it: xdotool).
set -euo pipefail
if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
$SUDO apt-get update
$SUDO apt-get install -y xvfb xauth libgl1-mesa-dri libgl1 x11-utils fontconfig fonts-dejavu-core python3 xdotool
