#!/usr/bin/env bash
# Makes the Debian package from the self-contained build that publish.sh made: the game under
# /usr/lib/quillfern, the quillfern command, the launcher entry, the icons, the AppStream metadata, a
# manual page and the copyright file. Usage: packaging/deb.sh [BUILD_FOLDER] [OUTPUT_FOLDER]
# (defaults artifacts/quillfern-linux-x64 and artifacts). Prints the package's path last.
set -euo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
build=${1:-$root/artifacts/quillfern-linux-x64}
out=${2:-$root/artifacts}
[[ -x "$build/Quillfern" ]] || { echo "deb.sh: no build in $build (make one with packaging/publish.sh)." >&2; exit 1; }
command -v dpkg-deb >/dev/null || { echo "deb.sh: dpkg-deb is missing (Debian package dpkg)." >&2; exit 1; }
command -v strip >/dev/null || { echo "deb.sh: strip is missing (Debian package binutils)." >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)

version=$("$build/Quillfern" --version 2>/dev/null | head -n 1)
version=${version%%+*}
[[ "$version" =~ ^[0-9][0-9A-Za-z.~+-]*$ ]] || { echo "deb.sh: the build's version '$version' is not a package version." >&2; exit 1; }
deb="$out/quillfern_${version}_amd64.deb"

stage=$(mktemp -d)
trap 'rm -rf -- "$stage"' EXIT
# Every file root's, folders 0755, programs and nothing else executable, as the Debian policy asks.
umask 022
lib="$stage/usr/lib/quillfern"
share="$stage/usr/share"
mkdir -p "$lib" "$stage/usr/bin" "$share/applications" "$share/metainfo" "$share/doc/quillfern" "$share/man/man6"

# The program: everything of the build but the per-user install scripts and the templates they fill.
(cd "$build" && find . -type f ! -name install.sh ! -name uninstall.sh ! -path './icons/*' ! -path './packaging/*' ! -path './screenshots/*' -print0) |
  while IFS= read -r -d '' f; do
    install -D -m 0644 -- "$build/$f" "$lib/$f"
  done
chmod 0755 "$lib/Quillfern" "$lib/createdump"
# The native libraries built for this game come with their symbols; a package carries none.
for so in "$lib"/libraylib.so "$lib"/libe_sqlite3.so; do
  strip --strip-unneeded --remove-section=.comment --remove-section=.note "$so"
done
# The command: on every PATH in /usr/bin, and where Debian keeps games.
mkdir -p "$stage/usr/games"
ln -s ../lib/quillfern/Quillfern "$stage/usr/bin/quillfern"
ln -s ../lib/quillfern/Quillfern "$stage/usr/games/quillfern"

for icon in "$build"/icons/*/quillfern.png; do
  install -D -m 0644 "$icon" "$share/icons/hicolor/$(basename "$(dirname "$icon")")/apps/quillfern.png"
done

# The launcher entry from the build's template: the command on the PATH.
while IFS= read -r line; do
  case "$line" in
    Exec=@EXEC@) echo "Exec=quillfern" ;;
    TryExec=@TRYEXEC@) echo "TryExec=quillfern" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$build/packaging/quillfern.desktop" > "$share/applications/quillfern.desktop"
install -m 0644 "$build/packaging/com.quillfern.game.metainfo.xml" "$share/metainfo/com.quillfern.game.metainfo.xml"

install -m 0644 "$root/packaging/debian/copyright" "$share/doc/quillfern/copyright"
stamp=$(git -C "$root" log -1 --format=%cD 2>/dev/null || date -R)
printf 'quillfern (%s) unstable; urgency=medium\n\n  * Release %s.\n\n -- Quillfern <games@quillfern.example>  %s\n' \
  "$version" "$version" "$stamp" | gzip -9n > "$share/doc/quillfern/changelog.gz"
sed "s/@VERSION@/$version/" "$root/packaging/debian/quillfern.6" | gzip -9n > "$share/man/man6/quillfern.6.gz"
install -D -m 0644 "$root/packaging/debian/lintian-overrides" "$share/lintian/overrides/quillfern"

mkdir -p "$stage/DEBIAN"
size=$(du -sk --exclude=DEBIAN "$stage" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@SIZE@/$size/" "$root/packaging/debian/control" > "$stage/DEBIAN/control"
(cd "$stage" && find usr -type f -print0 | sort -z | xargs -0 md5sum) > "$stage/DEBIAN/md5sums"
chmod 0644 "$stage/DEBIAN/control" "$stage/DEBIAN/md5sums"

dpkg-deb --root-owner-group -Zxz --build "$stage" "$deb" >/dev/null
echo "$deb"
