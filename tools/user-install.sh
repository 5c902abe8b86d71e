#!/bin/sh
# Installs the game for the current user, or removes it again (./numbra install, ./numbra uninstall):
#   tools/user-install.sh install BUILD_DIR DESKTOP_ENTRY
#   tools/user-install.sh uninstall
# The program goes under $XDG_DATA_HOME/numbra-app (~/.local/share/numbra-app), its icons into
# the hicolor theme, its desktop entry into applications/, and a numbra launcher into ~/.local/bin.
# Every file and folder install makes is listed in numbra-app/installed; uninstall removes exactly
# those, so the player's data ($XDG_DATA_HOME/numbra) and anything else already there stay.
set -eu

say() { echo "numbra: $*" >&2; }

case "$HOME" in /*) ;; *) say "HOME is not an absolute path"; exit 1 ;; esac
data=${XDG_DATA_HOME:-}
# The base directory specification ignores a relative XDG_DATA_HOME.
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
app=$data/numbra-app
bin=$HOME/.local/bin
list=$app/installed
nl='
'
# The list holds one path a line.
case "$data$HOME" in *"$nl"*) say "a folder name with a line break cannot be installed to"; exit 1 ;; esac

# Removes what a list names, last made first. The program's folder goes whole (install made
# it, and only the program is in it); other folders go only if nothing else has come into them.
remove() {
  sed -n '1!G;h;$p' "$1" | while IFS= read -r line; do
    path=${line#? }
    # Only what install can have made: the data home, or something under it or the home folder.
    case "$path" in "$data" | "$data"/* | "$HOME"/*) ;; *) continue ;; esac
    case "$line" in
      "f "*) rm -f "$path" ;;
      "d $app") rm -rf "$app" ;;
      "d "*) rmdir "$path" 2>/dev/null || true ;;
    esac
  done
}

uninstall() {
  if [ ! -f "$list" ]; then
    say "not installed for this user (no $list)"
    return 0
  fi
  remove "$list"
  say "removed; the player's data in $data/numbra stays"
}

# Makes a folder and any missing parents, listing each one made.
folder() {
  [ -d "$1" ] && return 0
  folder "$(dirname "$1")"
  mkdir "$1"
  echo "d $1" >>"$pending"
}

# Places a new file from standard input; a file already there is not install's to replace.
place() {
  if [ -e "$1" ] || [ -L "$1" ]; then
    say "$1 is there already and was not put there by install; move it away and try again"
    exit 1
  fi
  folder "$(dirname "$1")"
  echo "f $1" >>"$pending"
  cat >"$1"
}

# A path as one word of a desktop entry's Exec: quoted when it needs it, then escaped for the file.
exec_word() {
  case "$1" in
    *[!A-Za-z0-9/._+-]*) printf '"%s"' "$(printf '%s' "$1" | sed 's/[\\"`$]/\\&/g')" | sed 's/\\/\\\\/g; s/%/%%/g' ;;
    *) printf '%s' "$1" ;;
  esac
}

install() {
  build=$1 entry=$2
  [ -x "$build/numbra" ] || { say "no build in $build"; exit 1; }
  # A second install replaces the first, so the list stays exact.
  [ ! -f "$list" ] || uninstall >/dev/null 2>&1
  if [ -e "$app" ]; then
    say "$app is there already and was not made by install; move it away and try again"
    exit 1
  fi
  pending=$(mktemp)
  icons=$(mktemp -d)
  # A failed install takes back what it placed.
  trap 'remove "$pending"; rm -rf "$icons"; rm -f "$pending"' EXIT
  trap 'exit 1' INT TERM

  folder "$app"
  cp -R "$build/." "$app/"
  # The build's debug files and stamp are for the developer, not the player.
  find "$app" \( -name '*.dbg' -o -name '*.pdb' -o -name .built \) -type f -delete
  "$app/numbra" --icons "$icons"
  for file in "$icons"/*/apps/numbra.png; do
    size=${file#"$icons"/}
    place "$data/icons/hicolor/$size" <"$file"
  done

  launcher=$bin/numbra
  quoted=$(printf '%s' "$app/numbra" | sed "s/'/'\\\\''/g")
  printf '#!/bin/sh\nexec '\''%s'\'' "$@"\n' "$quoted" | place "$launcher"
  chmod 755 "$launcher"
  sed "s|^Exec=.*|Exec=$(exec_word "$launcher" | sed 's/[|&\\]/\\&/g')|" "$entry" | place "$data/applications/numbra.desktop"

  mv "$pending" "$list"
  trap - EXIT INT TERM
  rm -rf "$icons"
  say "installed in $app; it is in the application menu, and $launcher starts it"
  case ":$PATH:" in *":$bin:"*) ;; *) say "$bin is not on PATH: start it as $launcher" ;; esac
}

case "${1:-}" in
  install) [ $# -eq 3 ] || { say "usage: $0 install BUILD_DIR DESKTOP_ENTRY"; exit 2; }; install "$2" "$3" ;;
  uninstall) uninstall ;;
  *) say "usage: $0 install BUILD_DIR DESKTOP_ENTRY | uninstall"; exit 2 ;;
esac
