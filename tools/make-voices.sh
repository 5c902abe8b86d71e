#!/usr/bin/env bash
# Speaks every voice line of the game with espeak-ng and converts each with sox into a small
# WAV (mono, 16 kHz, 16-bit, silence trimmed, normalised) under assets/sounds/voice/, then writes
# assets/sounds/voice/voices.json listing each clip's name, pool, language, text and file.
#
# Usage: tools/make-voices.sh [output-dir]
# Output is reproducible: the same espeak-ng and sox versions give byte-identical files.
set -euo pipefail

ROOT=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
OUT=${1:-"$ROOT/assets/sounds/voice"}

# Pools:
#   vo       encouragements during play, drawn in a shuffled order
#   perfect  result comment for the best rating
#   normal   result comment for the middle rating
#   bad      result comment for the lowest rating
#   unlock   spoken when a new mode is unlocked
# Each line: pool|key|language|text. Clip name = pool_key_language. Every key exists in both languages.
LINES=(
  "vo|great|en|Great!"
  "vo|great|zh|太棒了！"
  "vo|amazing|en|Amazing!"
  "vo|amazing|zh|真厉害！"
  "vo|keep_going|en|Keep going!"
  "vo|keep_going|zh|继续加油！"
  "vo|well_done|en|Well done!"
  "vo|well_done|zh|做得好！"
  "vo|so_fast|en|So fast!"
  "vo|so_fast|zh|好快啊！"
  "vo|on_fire|en|You're on fire!"
  "vo|on_fire|zh|状态火热！"
  "perfect|perfect|en|Perfect!"
  "perfect|perfect|zh|完美！"
  "perfect|genius|en|You're a genius!"
  "perfect|genius|zh|你是天才！"
  "perfect|sharp_mind|en|What a sharp mind!"
  "perfect|sharp_mind|zh|头脑真灵活！"
  "normal|good_job|en|Good job!"
  "normal|good_job|zh|干得不错！"
  "normal|nice_work|en|Nice work!"
  "normal|nice_work|zh|很好！"
  "normal|getting_better|en|You're getting better!"
  "normal|getting_better|zh|越来越好了！"
  "bad|try_again|en|Try again!"
  "bad|try_again|zh|再试一次！"
  "bad|dont_give_up|en|Don't give up!"
  "bad|dont_give_up|zh|别放弃！"
  "bad|practice|en|Practice makes perfect!"
  "bad|practice|zh|熟能生巧！"
  "unlock|new_mode|en|New mode unlocked!"
  "unlock|new_mode|zh|新模式已解锁！"
)

voice_for() {
  case "$1" in
    en) echo "en" ;;
    # The Mandarin voice that turns characters into pinyin and speaks the pinyin as Mandarin;
    # plain "cmn" reads the tone digits of its pinyin as English words.
    zh) echo "cmn-latn-pinyin" ;;
    *) echo "unknown language '$1'" >&2; exit 1 ;;
  esac
}

ensure_tools() {
  local missing=()
  command -v espeak-ng >/dev/null || missing+=(espeak-ng)
  command -v sox >/dev/null || missing+=(sox)
  ((${#missing[@]} == 0)) && return
  if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}"
  else
    echo "needs: ${missing[*]} (apt-get install ${missing[*]})" >&2
    exit 1
  fi
}

json_escape() {
  local s=$1
  s=${s//\\/\\\\}
  s=${s//\"/\\\"}
  printf '%s' "$s"
}

ensure_tools
mkdir -p "$OUT"
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

# Only this script's own outputs are replaced.
rm -f "$OUT"/*.wav "$OUT/voices.json"

manifest="$tmp/voices.json"
printf '{\n  "format": "wav, mono, 16000 Hz, 16-bit PCM",\n  "voices": [\n' >"$manifest"
first=1
for line in "${LINES[@]}"; do
  IFS='|' read -r pool key lang text <<<"$line"
  name="${pool}_${key}_${lang}"
  voice=$(voice_for "$lang")

  # A little faster and brighter than espeak-ng's defaults sounds livelier in a game.
  espeak-ng -v "$voice" -s 165 -p 58 -w "$tmp/raw.wav" "$text"

  # -D: no dither, -R: repeatable. Pass 1 leaves headroom for the filters, takes off rumble and the
  # synthetic hiss near 7 kHz, resamples, trims leading/trailing silence and
  # normalises to -1 dBFS; pass 2 (length now known) fades the edges so the clip starts and ends at zero.
  sox -D -R "$tmp/raw.wav" -c 1 "$tmp/trim.wav" \
    gain -6 highpass 70 lowpass 6500 rate -v 16000 \
    silence 1 0.01 0.5% reverse silence 1 0.01 0.5% reverse \
    norm -1
  sox -D -R "$tmp/trim.wav" -b 16 -c 1 "$OUT/$name.wav" fade h 0.006 -0 0.02

  ((first)) || printf ',\n' >>"$manifest"
  first=0
  printf '    { "name": "%s", "pool": "%s", "language": "%s", "text": "%s", "file": "%s.wav" }' \
    "$name" "$pool" "$lang" "$(json_escape "$text")" "$name" >>"$manifest"
done
printf '\n  ]\n}\n' >>"$manifest"
cp "$manifest" "$OUT/voices.json"

count=$(find "$OUT" -name '*.wav' | wc -l)
size=$(du -cb "$OUT"/*.wav "$OUT/voices.json" | tail -1 | cut -f1)
echo "wrote $count voice clips and voices.json to $OUT ($size bytes)"
