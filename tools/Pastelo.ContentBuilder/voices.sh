#!/usr/bin/env bash
# Speaks every voice line of the library with espeak-ng and writes 22050 Hz mono 16-bit WAV clips
# into content/. The lines come from the manifests (`voice-lines`), so adding a character and
# running this script is all it takes. Needs: apt-get install -y espeak-ng sox
# Usage: tools/Pastelo.ContentBuilder/voices.sh [--force]   (without --force, existing clips are kept)
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/../.." && pwd)"
content="$repo/content"
force="${1:-}"
tmp="$(mktemp -d)"; trap 'rm -rf "$tmp"' EXIT

dotnet run --project "$here" -- voice-lines --content "$content" > "$tmp/lines.tsv"
count=0
while IFS=$'\t' read -r file voice text; do
  out="$content/$file"
  [[ -f "$out" && "$force" != "--force" ]] && continue
  mkdir -p "$(dirname "$out")"
  case "$voice" in
    mascot) args=(-v en-us+m7 -p 75 -s 150) ;;   # Pip: bright and quick
    mascot-*) args=(-v "${voice#mascot-}+m7" -p 75 -s 150) ;;   # Pip in another language
    character-*) args=(-v "${voice#character-}+f3" -p 65 -s 140) ;;   # the narrator in another language
    *)      args=(-v en-us+f3 -p 65 -s 140) ;;   # friendly narrator for characters and praise
  esac
  espeak-ng "${args[@]}" -a 160 -w "$tmp/raw.wav" -- "$text"
  # Trim leading/trailing silence, normalise, and store in the game's format.
  sox "$tmp/raw.wav" -r 22050 -c 1 -b 16 "$tmp/out.wav" silence 1 0.02 0.5% reverse silence 1 0.02 0.5% reverse norm -1 pad 0.05 0.1
  mv "$tmp/out.wav" "$out"
  count=$((count + 1))
done < "$tmp/lines.tsv"
echo "spoke $count line(s)"
