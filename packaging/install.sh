#!/usr/bin/env bash
# Installs this build of Quillfern for the current user: the game under the XDG data folder, a desktop
# entry, icons and AppStream metadata where the desktop looks for them, and a `quillfern` command in
# ~/.local/bin.
# Every file and folder it adds is listed in the install's manifest; uninstall.sh removes exactly those.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
# The XDG rules: a relative value is invalid and ignored.
if [[ "${XDG_DATA_HOME:-}" == /* ]]; then data=$XDG_DATA_HOME; else data=$HOME/.local/share; fi
app="$data/quillfern/app"
bin="$HOME/.local/bin"
manifest="$app/.install-manifest"

[[ -x "$here/Quillfern" ]] || { echo "install.sh: run it from the unpacked build (there is no Quillfern binary beside it)." >&2; exit 1; }
[[ "$here" != "$app" ]] || { echo "install.sh: this build is already the installed one." >&2; exit 1; }
[[ "$app" != *$'\n'* ]] || { echo "install.sh: the data folder's path has a line break in it." >&2; exit 1; }

# A new build replaces the old one cleanly; the player's progress is not touched.
if [[ -f "$manifest" ]]; then "$app/uninstall.sh" --quiet; fi

files=() dirs=()
# Makes a folder and the missing ones above it, recording each so uninstall can remove it once empty.
make_dir() {
  local d=$1 missing=()
  while [[ ! -d "$d" ]]; do missing=("$d" "${missing[@]}"); d=$(dirname "$d"); done
  for d in "${missing[@]}"; do mkdir -- "$d"; dirs+=("$d"); done
}
put() { make_dir "$(dirname "$2")"; cp -- "$1" "$2"; files+=("$2"); }

make_dir "$app"
while IFS= read -r -d '' f; do
  rel=${f#"$here"/}
  [[ "$rel" == install.sh ]] && continue
  put "$f" "$app/$rel"
  [[ -x "$f" ]] && chmod +x -- "$app/$rel"
done < <(find "$here" -type f -print0)

for icon in "$here"/icons/*/quillfern.png; do
  put "$icon" "$data/icons/hicolor/$(basename "$(dirname "$icon")")/apps/quillfern.png"
done

# Exec takes a quoted argument (\ " ` $ escaped, % doubled), and the entry format then doubles every
# backslash; TryExec is a plain string, with backslashes doubled only.
quoted=$app/Quillfern
quoted=${quoted//\\/\\\\}; quoted=${quoted//\"/\\\"}; quoted=${quoted//\`/\\\`}; quoted=${quoted//\$/\\\$}
quoted=${quoted//%/%%}; quoted=${quoted//\\/\\\\}
plain=${app//\\/\\\\}/Quillfern
entry="$data/applications/quillfern.desktop"
make_dir "$(dirname "$entry")"
while IFS= read -r line; do
  case "$line" in
    Exec=@EXEC@) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=@TRYEXEC@) printf 'TryExec=%s\n' "$plain" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/packaging/quillfern.desktop" > "$entry"
files+=("$entry")

# What software centres show of the game.
put "$here/packaging/com.quillfern.game.metainfo.xml" "$data/metainfo/com.quillfern.game.metainfo.xml"

# A command on the PATH too, unless the player already has one of that name.
make_dir "$bin"
if [[ ! -e "$bin/quillfern" && ! -L "$bin/quillfern" ]]; then
  ln -s -- "$app/Quillfern" "$bin/quillfern"
  files+=("$bin/quillfern")
fi

{
  printf 'file\t%s\n' "${files[@]}"
  if ((${#dirs[@]})); then printf 'dir\t%s\n' "${dirs[@]}"; fi
} > "$manifest"
echo "Quillfern $("$app/Quillfern" --version 2>/dev/null | head -n 1) is installed in $app."
echo "It is in your desktop's launcher, and 'quillfern' starts it when ~/.local/bin is on your PATH."
