#!/usr/bin/env bash
# Publishes Pastelo for this machine and installs it for the current user, so that it appears in
# the desktop's menu:
#   the program      ~/.local/lib/pastelo/          (self-contained: no .NET needed to run it)
#   a command        ~/.local/bin/pastelo
#   the menu entry   ~/.local/share/applications/pastelo.desktop
#   the icons        ~/.local/share/icons/hicolor/<size>x<size>/apps/pastelo.png
# Usage: packaging/install.sh [--prefix DIR] [--from PUBLISHED_DIR] [--uninstall]
#   --prefix DIR  install under DIR instead of ~/.local
#   --from DIR    install an existing published build instead of publishing one
# The game's own data (pictures, settings, logs) stays in ~/.local/share/pastelo and
# ~/.config/pastelo; --uninstall leaves them alone.
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
repo="$(dirname "$here")"
prefix="${HOME}/.local"
from=""
uninstall=0
while [[ $# -gt 0 ]]; do
  case "$1" in
    --prefix) prefix="${2:?--prefix needs a folder}"; shift 2 ;;
    --from) from="${2:?--from needs a folder}"; shift 2 ;;
    --uninstall) uninstall=1; shift ;;
    -h|--help) sed -n '2,14p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install.sh: unknown option '$1' (see --help)" >&2; exit 64 ;;
  esac
done

lib="$prefix/lib/pastelo"
bin="$prefix/bin"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"
sizes=(48 64 128 256)

if [[ $uninstall -eq 1 ]]; then
  rm -rf "$lib"
  rm -f "$bin/pastelo" "$apps/pastelo.desktop"
  for s in "${sizes[@]}"; do rm -f "$icons/${s}x${s}/apps/pastelo.png"; done
  echo "Pastelo removed from $prefix (its saved pictures and settings are kept)."
  exit 0
fi

if [[ -z "$from" ]]; then
  from="$(mktemp -d)"
  trap 'rm -rf "$from"' EXIT
  echo "Publishing Pastelo (self-contained linux-x64, ReadyToRun)..."
  dotnet publish "$repo/src/Pastelo" -c Release -r linux-x64 -o "$from" -nologo -v quiet
fi
[[ -x "$from/Pastelo" && -f "$from/content/pastelo.json" ]] || { echo "install.sh: $from is not a published Pastelo (no Pastelo or content/)" >&2; exit 1; }

# A fresh copy each time, so files of an older version do not linger.
rm -rf "$lib"
mkdir -p "$lib" "$bin" "$apps"
cp -a "$from/." "$lib/"
ln -sfn "$lib/Pastelo" "$bin/pastelo"
sed "s|@EXEC@|$lib/Pastelo|" "$here/pastelo.desktop" > "$apps/pastelo.desktop"
chmod 644 "$apps/pastelo.desktop"
for s in "${sizes[@]}"; do
  mkdir -p "$icons/${s}x${s}/apps"
  cp "$lib/content/app/icon-$s.png" "$icons/${s}x${s}/apps/pastelo.png"
done
# Let the menu see the new entry at once where the desktop's tools are present.
command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$icons" || true
echo "Pastelo installed in $lib; start it from the desktop's menu or with $bin/pastelo"
