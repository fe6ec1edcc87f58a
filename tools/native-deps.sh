#!/usr/bin/env bash
# Installs, when missing, the Debian packages the game's window needs at run time: raylib's GLFW loads X11
# and OpenGL (Mesa) on the fly, text is drawn from DejaVu Sans, and videos play through libvlc 3 (libvlc-dev
# brings the unversioned libvlc.so; vlc-plugin-base the demuxers and decoders). Extra package names may be given:
# the Native AOT build (tools/publish-game.sh) asks for clang, which links it and brings binutils, libc6-dev and the
# GCC runtime it needs (zlib comes with the compiler package).
#   tools/native-deps.sh [PACKAGE...]
set -eu
pkgs=(libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libx11-6 libx11-xcb1 libxcursor1 libxext6 libxi6
      libxinerama1 libxrandr2 libxrender1 fontconfig fonts-dejavu-core libvlc-dev vlc-plugin-base "$@")
if ! command -v dpkg-query >/dev/null 2>&1; then
  echo "native-deps: not a Debian-like system; make sure X11, Mesa OpenGL and DejaVu Sans are installed." >&2
  exit 0
fi
missing=()
for p in "${pkgs[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'ok installed' || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0
sudo=()
[ "$(id -u)" -ne 0 ] && sudo=(sudo)
echo "native-deps: installing ${missing[*]}"
"${sudo[@]}" apt-get update -qq
DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
