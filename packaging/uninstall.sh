#!/usr/bin/env bash
# Removes what install.sh added, and nothing else: the files in the install's manifest, then the folders
# it created once they are empty. The player's progress stays unless --remove-progress is given.
# Usage: uninstall.sh [--remove-progress] [--quiet]
set -euo pipefail
data=${XDG_DATA_HOME:-$HOME/.local/share}
app="$data/quillfern/app"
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

mapfile -t lines < "$manifest"
dirs=()
for line in "${lines[@]}"; do
  kind=${line%%$'\t'*} path=${line#*$'\t'}
  case "$kind" in
    file) rm -f -- "$path" ;;
    dir) dirs=("$path" "${dirs[@]}") ;;
  esac
done
rm -f -- "$manifest"
# Deepest first (they were recorded top down); a folder the player has put files in stays.
for d in "${dirs[@]}"; do rmdir -- "$d" 2>/dev/null || true; done

# Asked for, the game's own folders go too: progress (with any damaged stores set aside) and the log.
if ((remove_progress)); then
  rm -rf -- "$data/quillfern" "${XDG_STATE_HOME:-$HOME/.local/state}/quillfern"
fi
((quiet)) || echo "Quillfern is uninstalled.$( ((remove_progress)) && echo ' Its progress was removed too.' || echo " Your progress is kept in $data/quillfern.")"
