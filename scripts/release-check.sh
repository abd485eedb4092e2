#!/usr/bin/env bash
# Plays a Linux release archive as a player would: scripts/release-check.sh dist/RooftopDrop-V-linux-x64.tar.gz
#
# Unpacks it into a clean temporary folder and, from there, runs ./RooftopDrop --headless --autoplay 3
# with a temporary data folder (exit 0 and three attempt lines); checks --version, a start from another
# working directory and through a link, that the default data folder is the only place written to, and
# that the archive holds the README, the licences, the icon and the menu entry but no debug files.
set -euo pipefail
archive=$(realpath "${1:?usage: scripts/release-check.sh ARCHIVE.tar.gz}")
name=$(basename "$archive" .tar.gz)
version=${name#RooftopDrop-}
version=${version%-linux-*}

tmp=$(mktemp -d "${TMPDIR:-/tmp}/rooftop-release-check.XXXXXX")
trap 'rm -rf "$tmp"' EXIT
fail() { echo "release-check: $*" >&2; exit 1; }

mkdir "$tmp/unpacked"
tar -C "$tmp/unpacked" -xzf "$archive"
game="$tmp/unpacked/$name"
[ -x "$game/RooftopDrop" ] || fail "no executable RooftopDrop in $name"
for f in README.txt rooftop-drop.png rooftop-drop.desktop install-menu-entry.sh Fonts/DejaVuSans-Bold.ttf \
    LICENSES/dotnet-runtime-LICENSE.txt LICENSES/Raylib-cs-LICENSE.txt LICENSES/DejaVu-fonts-LICENSE.txt; do
  [ -s "$game/$f" ] || fail "$name lacks $f"
done
stray=$(cd "$game" && find . \( -name '*.pdb' -o -name '*.xml' \) -print)
[ -z "$stray" ] || fail "debug files in $name: $stray"
grep -q "Rooftop Drop $version" "$game/README.txt" || fail "the README does not name version $version"
listing() { (cd "$1" && find . -printf '%p %s %T@\n' | sort); }
before=$(listing "$game")

# The run CI and the README promise: from the unpacked folder, three whole attempts.
data="$tmp/data"
start=$(date +%s.%N)
rc=0
out=$(cd "$game" && ./RooftopDrop --headless --autoplay 3 --data-dir "$data" 2>"$tmp/stderr") || rc=$?
[ $rc = 0 ] || { cat "$tmp/stderr" >&2; fail "the autoplay run exited $rc"; }
end=$(date +%s.%N)
echo "$out"
attempts=$(grep -cE '^attempt=[0-9]+ height=' <<<"$out" || true)
[ "$attempts" = 3 ] || fail "$attempts attempt lines instead of 3"
head -n1 "$data/rooftop-drop.log" | grep -q "Rooftop Drop $version on linux-x64 (.*), data folder $data\$" \
  || fail "the log's first line does not name the version, platform and data folder: $(head -n1 "$data/rooftop-drop.log")"
printf 'release-check: --headless --autoplay 3 from the unpacked archive: %.2f s\n' "$(awk "BEGIN { print $end - $start }")"

[ "$(cd "$game" && ./RooftopDrop --version)" = "Rooftop Drop $version" ] || fail "--version does not print 'Rooftop Drop $version'"

# Any working directory, and through a link (as a menu or ~/bin would start it); the default data folder.
mkdir -p "$tmp/elsewhere" "$tmp/home" "$tmp/bin"
ln -s "$game/RooftopDrop" "$tmp/bin/rooftop-drop"
(cd "$tmp/elsewhere" && env -u XDG_DATA_HOME HOME="$tmp/home" "$game/RooftopDrop" --headless --frames 30 >/dev/null 2>&1) || fail "a start from another folder failed"
(cd "$tmp/elsewhere" && env -u XDG_DATA_HOME HOME="$tmp/home" "$tmp/bin/rooftop-drop" --headless --frames 30 >/dev/null 2>&1) || fail "a start through a link failed"
[ -z "$(ls -A "$tmp/elsewhere")" ] || fail "the game wrote into its working directory: $(ls -A "$tmp/elsewhere")"
[ -s "$tmp/home/.local/share/RooftopDrop/rooftop-drop.log" ] || fail "no log in the default data folder ~/.local/share/RooftopDrop"
outside=$(cd "$tmp/home" && find . -type f ! -path './.local/share/RooftopDrop/*' | tr '\n' ' ')
[ -z "$outside" ] || fail "the game wrote outside its data folder: $outside"
[ "$before" = "$(listing "$game")" ] || fail "the game changed its own folder"
echo "release-check: $name passed"
