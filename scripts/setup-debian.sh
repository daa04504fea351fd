#!/usr/bin/env bash
# Packages a Debian machine needs to run the game window without a display (and to look at screenshots; xdotool
# hands the keyboard focus between windows there, to see the game react to it, and drives the mouse and keys of a
# window being checked).
set -euo pipefail
if [ "$(id -u)" -ne 0 ]; then SUDO=sudo; else SUDO=; fi
$SUDO apt-get update
$SUDO apt-get install -y xvfb xauth libgl1-mesa-dri libgl1 x11-utils xdotool fontconfig fonts-dejavu-core python3
