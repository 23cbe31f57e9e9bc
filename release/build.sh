#!/usr/bin/env bash
# The players' downloads: release/build.sh VERSION [RID ...]
# Writes out/release/the-well-garden-VERSION-RID.tar.gz (.zip for Windows) for linux-x64, win-x64,
# osx-arm64 and osx-x64 (or the systems named). Each holds the program with its runtime, the content,
# the native libraries for that system, a player's README and the licences of everything in it.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
if [ $# -lt 1 ] || ! [[ $1 =~ ^[0-9]+\.[0-9]+(\.[0-9]+)?(-[0-9A-Za-z.]+)?$ ]]; then
  echo "usage: release/build.sh VERSION [RID ...]   (VERSION like 1.0.0 or 1.1.0-beta.1)" >&2
  exit 2
fi
version=$1; shift
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64 osx-x64)
out=out/release
work=$out/work
rm -rf "$work"
mkdir -p "$work"

# The icon at the sizes desktops ask for, drawn from its SVG as the game draws art.
dotnet build tools/SvgShot -c Release -v q -nologo >/dev/null
icons=$work/icons/hicolor
for s in 16 22 24 32 48 64 128 256 512; do
  mkdir -p "$icons/${s}x${s}/apps"
  dotnet tools/SvgShot/bin/Release/net10.0/SvgShot.dll content/art/ui/icon.svg "$icons/${s}x${s}/apps/the-well-garden.png" "$s" "$s" >/dev/null
done
mkdir -p "$icons/scalable/apps"
cp content/art/ui/icon.svg "$icons/scalable/apps/the-well-garden.svg"
# Windows shows the program's own icon in Explorer and on the taskbar: the same art, built into the exe.
ico=$PWD/$work/icons/the-well-garden.ico
ico_sizes=16,20,24,32,40,48,64,128,256
dotnet tools/SvgShot/bin/Release/net10.0/SvgShot.dll content/art/ui/icon.svg "$ico" --ico "$ico_sizes" >/dev/null
hex() { od -An -tx1 -v "$@" | tr -d ' \n'; }
# Some bytes from inside the largest (last) image, to find it in the exe afterwards.
last=$(( $(tr ',' '\n' <<<"$ico_sizes" | wc -l) - 1 ))
big_at=$(od -An -tu4 -j $((6 + 16 * last + 12)) -N 4 "$ico" | tr -d ' ')
ico_mark=$(hex -j $((big_at + 64)) -N 48 "$ico")

licences() { # STAGE PACKAGES-FILE: the licence and notices of each shipped package
  local dir=$1/LICENSES list=$2 id ver pkgdir nuspec lic
  mkdir -p "$dir"
  while read -r id ver pkgdir; do
    [ -n "$id" ] || continue
    if [ -z "${pkgdir:-}" ]; then pkgdir=${NUGET_PACKAGES:-$HOME/.nuget/packages}/${id,,}/$ver; fi
    nuspec=$(ls "$pkgdir"/*.nuspec 2>/dev/null | head -1 || true)
    lic=$(sed -n 's:.*<license type="expression">\(.*\)</license>.*:\1:p' "$nuspec" 2>/dev/null | head -1)
    {
      echo "$id $ver"
      sed -n 's:.*<copyright>\(.*\)</copyright>.*:\1:p; s:.*<authors>\(.*\)</authors>.*:Authors\: \1:p; s:.*<projectUrl>\(.*\)</projectUrl>.*:\1:p' "$nuspec" 2>/dev/null
      [ -n "$lic" ] && echo "Licence: $lic"
      echo
      local own=0 f
      for f in "$pkgdir"/LICENSE* "$pkgdir"/License* "$pkgdir"/THIRD-PARTY-NOTICES*; do
        [ -f "$f" ] || continue
        echo "---- $(basename "$f")"; cat "$f"; echo; own=1
      done
      if [ "$own" = 0 ] && [ -f "release/licenses/$lic.txt" ]; then cat "release/licenses/$lic.txt"; fi
    } > "$dir/$id.txt"
    if [ "$own" = 0 ] && [ ! -f "release/licenses/$lic.txt" ]; then echo "build: no licence text for $id ($lic)" >&2; exit 1; fi
  done < "$list"
  [ -f "$dir/Raylib-cs.txt" ] && cp release/licenses/raylib.txt "$dir/raylib.txt"
  return 0
}

for rid in "${rids[@]}"; do
  name=the-well-garden-$version-$rid
  stage=$work/$rid/$name
  echo "build: $name"
  icon_arg=(); [[ $rid == win-* ]] && icon_arg=(-p:ApplicationIcon="$ico")
  dotnet publish src/Desktop -c Release -r "$rid" "${icon_arg[@]}" -p:PlayerRelease=true -p:DebugType=none -p:Version="$version" \
    -p:ShippedPackagesFile="$PWD/$work/$rid.packages" --artifacts-path "$work/build" -o "$stage" -v q -nologo \
    | grep -v "Trim analysis warning" || true
  [ -f "$stage/WellGarden" ] || [ -f "$stage/WellGarden.exe" ] || { echo "build: publishing $rid failed" >&2; exit 1; }
  find "$stage" \( -name '*.pdb' -o -name '*.dbg' -o -name '*.dSYM' \) -prune -exec rm -rf {} +
  cp -r content "$stage/content"
  grep -v '^Microsoft.AspNetCore.App ' "$work/$rid.packages" > "$work/$rid.shipped"
  licences "$stage" "$work/$rid.shipped"

  case $rid in
    linux-*)
      start='Run ./WellGarden in this folder (or double-click it). For a menu entry, run ./install.sh:
it adds "The Well Garden" to the Games menu and a the-well-garden command in ~/.local/bin,
leaving the game in this folder (run it again if you move the folder).'
      save='  $XDG_DATA_HOME/the-well-garden/  (usually ~/.local/share/the-well-garden/)'
      cache='  $XDG_CACHE_HOME/the-well-garden/  (usually ~/.cache/the-well-garden/)'
      remove='Run ./uninstall.sh to take the menu entry and the launcher away (./uninstall.sh --save
removes the save too), then delete this folder.'
      cp release/linux/the-well-garden.desktop release/linux/install.sh release/linux/uninstall.sh "$stage/"
      cp -r "$work/icons" "$stage/icons" ;;
    osx-*)
      start='Open Terminal in this folder and run ./WellGarden. The download is not signed by a
registered developer: if macOS refuses to open it, run  xattr -dr com.apple.quarantine .
in this folder once, then start it again.'
      save='  ~/Library/Application Support/the-well-garden/'
      cache='  ~/Library/Application Support/the-well-garden/cache/'
      remove='Delete this folder (and the save folder above if you wish).'
      cp "$icons/512x512/apps/the-well-garden.png" "$stage/icon.png" ;;
    win-*)
      start='Double-click WellGarden.exe in this folder.'
      save='  %LOCALAPPDATA%\the-well-garden\  (e.g. C:\Users\you\AppData\Local\the-well-garden\)'
      cache='  %LOCALAPPDATA%\the-well-garden\cache\'
      remove='Delete this folder (and the save folder above if you wish).'
      hex "$stage/WellGarden.exe" | grep -q "$ico_mark" || { echo "build: WellGarden.exe does not hold the icon" >&2; exit 1; }
      cp "$icons/256x256/apps/the-well-garden.png" "$stage/icon.png" ;;
  esac
  readme=$(cat release/README.txt)
  readme=${readme//@VERSION@/$version}
  readme=${readme//@START@/$start}
  readme=${readme//@SAVE@/$save}
  readme=${readme//@REMOVE@/$remove}
  readme=${readme//@CACHE@/$cache}
  if [[ $rid == win-* ]]; then printf '%s\n' "$readme" | sed 's/$/\r/' > "$stage/README.txt"; else printf '%s\n' "$readme" > "$stage/README.txt"; fi

  if [[ $rid == win-* ]]; then
    dotnet run release/zip.cs -- "$stage" "$out/$name.zip"
  else
    tar -C "$work/$rid" -czf "$out/$name.tar.gz" "$name"
  fi
done
ls -l "$out"/the-well-garden-"$version"-*
