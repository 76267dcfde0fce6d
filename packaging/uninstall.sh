#!/usr/bin/env bash
# Removes what install.sh added, and nothing else: the files in the install's manifest, then the folders
# it created once they are empty, and the game's pending reminder timers. Only paths inside the
# install's own places are touched (its app folder, its desktop entry, its metadata, its icons, its launcher link);
# any other manifest line is refused and named. The player's progress stays unless --remove-progress.
# Usage: uninstall.sh [--remove-progress] [--quiet]
set -euo pipefail
# The XDG rules: a relative value is invalid and ignored.
xdg() { local v=${1:-}; [[ "$v" == /* ]] && printf '%s' "$v" || printf '%s' "$2"; }
data=$(xdg "${XDG_DATA_HOME:-}" "$HOME/.local/share")
state=$(xdg "${XDG_STATE_HOME:-}" "$HOME/.local/state")
config=$(xdg "${XDG_CONFIG_HOME:-}" "$HOME/.config")
app="$data/quillfern/app"
bin="$HOME/.local/bin"
manifest="$app/.install-manifest"
remove_progress=0 quiet=0
for arg in "$@"; do
  case "$arg" in
    --remove-progress) remove_progress=1 ;;
    --quiet) quiet=1 ;;
    *) echo "uninstall.sh: unknown option '$arg' (use --remove-progress, --quiet)." >&2; exit 2 ;;
  esac
done
[[ -f "$manifest" ]] || { echo "uninstall.sh: Quillfern is not installed in $app." >&2; exit 1; }

# A path as written, with no . or .. step and no doubled or trailing slash, so what it names is what it says.
plain() { [[ "$1" == /* && "$1" != *//* && "$1" != */ && "/$1/" != */./* && "/$1/" != */../* ]]; }
# The folder holding $1 is really under $2: no link on the way leads elsewhere.
really_under() {
  local parent root
  parent=$(cd -- "$(dirname -- "$1")" 2>/dev/null && pwd -P) || return 1
  root=$(cd -- "$2" 2>/dev/null && pwd -P) || return 1
  [[ "$parent" == "$root" || "$parent" == "$root"/* ]]
}
own_file() {
  local p=$1
  plain "$p" || return 1
  case "$p" in
    "$app"/*) really_under "$p" "$app" ;;
    "$data/applications/quillfern.desktop" | "$data/metainfo/com.quillfern.game.metainfo.xml") really_under "$p" "$data" ;;
    "$data"/icons/hicolor/*/apps/quillfern.png)
      local size=${p#"$data"/icons/hicolor/}; size=${size%/apps/quillfern.png}
      [[ "$size" =~ ^[0-9]+x[0-9]+$ ]] && really_under "$p" "$data" ;;
    # The launcher link only while it still points at this install's game.
    "$bin/quillfern") [[ -L "$p" && "$(readlink -- "$p")" == "$app/Quillfern" ]] ;;
    *) return 1 ;;
  esac
}
# Folders install.sh may have made: inside the app folder, or on the way to one of its files.
own_dir() {
  local d=$1
  plain "$d" || return 1
  case "$d" in
    "$app" | "$app"/* | "$data" | "$data/quillfern" | "$data/applications" | "$data/metainfo" | "$data/icons" | "$data/icons/hicolor" | "$bin") return 0 ;;
    "$data"/icons/hicolor/*/apps | "$data"/icons/hicolor/*)
      local size=${d#"$data"/icons/hicolor/}; size=${size%/apps}
      [[ "$size" =~ ^[0-9]+x[0-9]+$ ]] ;;
    # Folders above them that were missing at install time; rmdir below takes only empty ones.
    *) [[ "$data" == "$d"/* || "$bin" == "$d"/* ]] ;;
  esac
}

mapfile -t lines < "$manifest"
dirs=() refused=0 n=0
for line in "${lines[@]}"; do
  n=$((n + 1))
  [[ -n "$line" ]] || continue
  kind=${line%%$'\t'*} path=${line#*$'\t'}
  case "$kind" in
    file) if own_file "$path"; then rm -f -- "$path"; else echo "uninstall.sh: refusing manifest line $n ('$path'): not one of the install's own files." >&2; refused=$((refused + 1)); fi ;;
    dir) if own_dir "$path"; then dirs=("$path" "${dirs[@]}"); else echo "uninstall.sh: refusing manifest line $n ('$path'): not one of the install's own folders." >&2; refused=$((refused + 1)); fi ;;
    *) echo "uninstall.sh: refusing manifest line $n: not a file or folder line." >&2; refused=$((refused + 1)) ;;
  esac
done
rm -f -- "$manifest"
# Deepest first (they were recorded top down); a folder the player has put files in stays.
for d in "${dirs[@]}"; do rmdir -- "$d" 2>/dev/null || true; done

# The game's reminders wait in the user's systemd as timer units; with the game gone they go too.
units="$config/systemd/user"
timers=("$units"/quillfern-reminder-*.timer)
if [[ -e "${timers[0]}" ]]; then
  have_systemctl=0
  command -v systemctl >/dev/null 2>&1 && systemctl --user show-environment >/dev/null 2>&1 && have_systemctl=1
  for t in "${timers[@]}"; do
    name=$(basename -- "$t" .timer)
    ((have_systemctl)) && systemctl --user disable --now "$name.timer" >/dev/null 2>&1 || true
    rm -f -- "$units/$name.timer" "$units/$name.service" "$data/systemd/timers/stamp-$name.timer"
  done
  ((have_systemctl)) && systemctl --user daemon-reload >/dev/null 2>&1 || true
fi

# Asked for, the game's own folders go too: progress (with any damaged stores set aside) and the log.
if ((remove_progress)); then
  rm -rf -- "$data/quillfern" "$state/quillfern"
fi
if ((refused)); then
  echo "uninstall.sh: $refused manifest line(s) were refused and left alone; the rest of Quillfern is uninstalled." >&2
  exit 1
fi
((quiet)) || echo "Quillfern is uninstalled.$( ((remove_progress)) && echo ' Its progress was removed too.' || echo " Your progress is kept in $data/quillfern.")"
