#!/usr/bin/env bash
# Player builds: the game published self-contained for each system (a player build: no developer tools or demos),
# laid out as that system expects, and zipped with the version in its name.
#
#   bash build/player-builds.sh [OUT [RID...]]     OUT defaults to artifacts/players,
#                                                  the RIDs to linux-x64 win-x64 osx-arm64
#
# OUT/KitchenFling-VERSION-RID/ is each build's folder and OUT/KitchenFling-VERSION-RID.zip its download; the macOS
# folder holds "Kitchen Fling.app". VERSION is the packages' version (the commit's vX.Y.Z tag, else
# Directory.Build.props). Prints one line per system, "built RID: ZIP", "skipped RID: why" (the .NET runtime packs for
# that system cannot be fetched here; OUT/RID.skipped says so for the checks) or "failed RID: why" (the publish log is
# OUT/RID.log), and exits 1 when one failed.
set -uo pipefail
cd "$(dirname "$0")/.."
out=${1:-artifacts/players}
given=$out
shift || true
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
# The builds go into OUT only: one that cannot be made or written to ends the run with one line, touching nothing else.
if ! mkdir -p "$out" 2>/dev/null || ! out=$(cd "$out" 2>/dev/null && pwd) || ! touch "$out/.writable" 2>/dev/null; then
  echo "failed: the player builds cannot be written into $given (it cannot be made, or is not writable)" >&2
  exit 1
fi
rm -f "$out/.writable"

version=$(dotnet msbuild app/App.csproj -nologo -t:TovenrikVersionFromTag -getProperty:Version 2>/dev/null | tr -d '[:space:]')
if [ -z "$version" ]; then
  echo "failed: the version could not be read from app/App.csproj" >&2
  exit 1
fi

failed=0
for rid in "${rids[@]}"; do
  name="KitchenFling-$version-$rid"
  folder="$out/$name"
  stage="$out/.stage-$rid"
  log="$out/$rid.log"
  rm -rf "$folder" "$stage" "$out/$name.zip" "$out/$rid.skipped"
  if ! dotnet publish app/App.csproj -c Release -r "$rid" --self-contained -p:PlayerBuild=true -o "$stage" -nologo >"$log" 2>&1; then
    if grep -qE 'NU1101|NU1102|NU1301|NETSDK1083|NETSDK1084|NETSDK1094' "$log"; then
      why="the .NET runtime packs for $rid cannot be fetched from this machine's package sources (see $log)"
      echo "$why" >"$out/$rid.skipped"
      echo "skipped $rid: $why"
    else
      echo "failed $rid: dotnet publish failed (see $log):"
      grep -E ': error ' "$log" | sort -u | head -5 | sed 's/^/  /'
      failed=1
    fi
    rm -rf "$stage"
    continue
  fi

  case "$rid" in
    osx-*)
      # A macOS application bundle: the program and everything beside it in Contents/MacOS, the icon in
      # Contents/Resources, and the bundle's description (name, version, icon, program) in Contents/Info.plist.
      bundle="$folder/Kitchen Fling.app/Contents"
      mkdir -p "$bundle/MacOS" "$bundle/Resources"
      cp -a "$stage/." "$bundle/MacOS/"
      cp app/icon/kitchen-fling.icns "$bundle/Resources/"
      sed -e "s|\$(Version)|$version|g" -e "s|\$(MinimumMacOS)|14.0|g" app/player/Info.plist >"$bundle/Info.plist"
      printf 'APPL????' >"$bundle/PkgInfo"
      rm -rf "$stage"
      ;;
    *)
      mv "$stage" "$folder"
      ;;
  esac

  # zip keeps the programs' executable bits (and the bundle's layout); -X leaves out owners and extra times.
  if (cd "$out" && zip -q -r -y -X "$name.zip" "$name"); then
    echo "built $rid: $out/$name.zip ($(du -sh "$out/$name.zip" | cut -f1))"
  else
    echo "failed $rid: the zip could not be written"
    failed=1
  fi
done

exit "$failed"
