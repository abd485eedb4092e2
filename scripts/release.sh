#!/usr/bin/env bash
# Makes the player's archives under dist/: scripts/release.sh [VERSION]
#
# One self-contained archive per platform (the .NET runtime, the game compiled ReadyToRun into one
# executable, the native drawing library, the content the build puts beside the program, the icon,
# the text's font, the player's README and the licence notices of everything inside), and one
# symbols archive each.
# VERSION defaults to the solution's (Directory.Build.props). RELEASE_RIDS picks the platforms
# (default: linux-x64 win-x64 osx-arm64 osx-x64).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=${1:-$(dotnet msbuild src/RooftopDrop/RooftopDrop.csproj -getProperty:Version)}
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]]; then
  echo "release: '$version' is not a version like 1.2.3 or 1.2.3-beta.1" >&2
  exit 2
fi
read -r -a rids <<<"${RELEASE_RIDS:-linux-x64 win-x64 osx-arm64 osx-x64}"

work=$(mktemp -d "${TMPDIR:-/tmp}/rooftop-release.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p dist
packages=$(dotnet nuget locals global-packages --list | sed -e 's/^global-packages: *//')
packages=${packages%/}
runtime_version=$(dotnet msbuild src/RooftopDrop/RooftopDrop.csproj -getProperty:BundledNETCoreAppPackageVersion)

font=/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf
font_licence=/usr/share/doc/fonts-dejavu-core/copyright
[ -f "$font" ] && [ -f "$font_licence" ] || { echo "release: needs $font and its licence (Debian package fonts-dejavu-core)" >&2; exit 1; }
stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)

fail() { echo "release: $*" >&2; exit 1; }

# The licence notices of a NuGet package that ships inside: the files it carries, else the one kept
# in packaging/licences for it. A package with neither stops the release.
package_notices() { # id version into
  local id=$1 ver=$2 into=$3 dir found=0 f
  dir="$packages/${id,,}/${ver,,}"
  [ -d "$dir" ] || fail "package $id $ver is not in $packages"
  for f in "$dir"/*; do
    case "${f##*/}" in
      LICENSE*|License*|license*) cp "$f" "$into/$id-LICENSE.txt"; found=1 ;;
      THIRD-PARTY-NOTICES*) cp "$f" "$into/$id-THIRD-PARTY-NOTICES.txt" ;;
    esac
  done
  if [ $found = 0 ]; then
    [ -f "packaging/licences/${id,,}.txt" ] || fail "no licence notice for $id: add packaging/licences/${id,,}.txt"
    cp "packaging/licences/${id,,}.txt" "$into/$id-LICENSE.txt"
  fi
}

archive() { # folder-name archive-path rid
  local name=$1 out=$2 rid=$3
  rm -f "$out"
  if [[ $rid == win-* ]]; then
    find "$work/stage/$name" -exec touch -h -d "@$stamp" {} +
    (cd "$work/stage" && zip -qrX9 "$out" "$name")
  else
    # Owners and times do not depend on the machine that made the archive: root, and the commit's time.
    tar -C "$work/stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$out" "$name"
  fi
}

for rid in "${rids[@]}"; do
  name="RooftopDrop-$version-$rid"
  echo "release: $name"
  publish="$work/publish-$rid"
  # A build of its own in the temporary folder: nothing left over from a developer's build gets in.
  dotnet publish src/RooftopDrop/RooftopDrop.csproj -c Release -r "$rid" --self-contained true \
    --artifacts-path "$work/artifacts" -o "$publish" -nologo -v quiet \
    -p:Version="$version" -p:PublishReadyToRun=true -p:PublishSingleFile=true \
    -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false

  stage="$work/stage/$name"
  symbols="$work/stage/$name-symbols"
  mkdir -p "$stage/LICENSES" "$symbols"
  cp -R "$publish/." "$stage/"
  find "$stage" -name '*.pdb' -exec mv -t "$symbols" {} +
  stray=$(find "$stage" \( -name '*.pdb' -o -name '*.xml' -o -name '*.dbg' \) -print)
  [ -z "$stray" ] || fail "debug files in $name: $stray"
  [ -d "$stage/Resources" ] || fail "$name holds no Resources folder: the build put no content beside the program"
  exe="$stage/RooftopDrop"; [[ $rid == win-* ]] && exe="$stage/RooftopDrop.exe"
  [ -f "$exe" ] || fail "$name has no ${exe##*/}"
  [ -f "$stage/rooftop-drop.png" ] || fail "$name has no icon"
  case $rid in win-*) native=raylib.dll ;; osx-*) native=libraylib.dylib ;; *) native=libraylib.so ;; esac
  [ -f "$stage/$native" ] || fail "$name has no $native: Raylib-cs ships no drawing library for $rid"

  sed -e "s/@VERSION@/$version/" packaging/README.txt > "$stage/README.txt"
  [[ $rid == win-* ]] && sed -i 's/$/\r/' "$stage/README.txt"

  # Licences: the runtime and every package the program carries (from the build's own package list).
  runtime_pack="$packages/microsoft.netcore.app.runtime.$rid/$runtime_version"
  [ -d "$runtime_pack" ] || fail "the runtime pack for $rid ($runtime_version) is not in $packages"
  cp "$runtime_pack/LICENSE.TXT" "$stage/LICENSES/dotnet-runtime-LICENSE.txt"
  cp "$runtime_pack/THIRD-PARTY-NOTICES.TXT" "$stage/LICENSES/dotnet-runtime-THIRD-PARTY-NOTICES.txt"
  assets="$work/artifacts/obj/RooftopDrop/project.assets.json"
  [ -f "$assets" ] || fail "no package list at $assets"
  while read -r id ver; do
    package_notices "$id" "$ver" "$stage/LICENSES"
  done < <(jq -r --arg target "net10.0/$rid" '
      # Packages with files that run in the program (build-time ones like the linker tasks carry none).
      .targets[$target] | to_entries[] | select(.value.type == "package")
      | select([(.value.runtime // {}), (.value.native // {})] | add | keys | map(select(endswith("/_._") | not)) | length > 0)
      | .key | sub("/"; " ")' "$assets")

  # The text's font goes along, so the game looks the same everywhere and needs no font installed.
  mkdir -p "$stage/Fonts"
  cp "$font" "$stage/Fonts/DejaVuSans-Bold.ttf"
  cp "$font_licence" "$stage/LICENSES/DejaVu-fonts-LICENSE.txt"

  if [[ $rid == linux-* ]]; then
    cp packaging/rooftop-drop.desktop packaging/install-menu-entry.sh "$stage/"
  fi
  # Plain modes whatever the package cache had: only the programs are executable.
  find "$stage" -type d -exec chmod 755 {} +
  find "$stage" -type f -exec chmod 644 {} +
  find "$stage" -maxdepth 1 -type f \( -name RooftopDrop -o -name '*.so' -o -name '*.dylib' -o -name '*.sh' \) -exec chmod 755 {} +

  ext=tar.gz; [[ $rid == win-* ]] && ext=zip
  archive "$name" "$root/dist/$name.$ext" "$rid"
  archive "$name-symbols" "$root/dist/$name-symbols.$ext" "$rid"
  rm -rf "$stage" "$symbols" "$publish"
  echo "release: dist/$name.$ext ($(du -h "dist/$name.$ext" | cut -f1))"
done

(cd dist && sha256sum RooftopDrop-"$version"-*.tar.gz RooftopDrop-"$version"-*.zip 2>/dev/null > "$work/sums" || true)
mv "$work/sums" "dist/RooftopDrop-$version-SHA256SUMS.txt"
echo "release: checksums in dist/RooftopDrop-$version-SHA256SUMS.txt"
