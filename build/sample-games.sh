#!/usr/bin/env bash
# Builds what a game maker builds, the way a game maker builds it: the sample game (samples/SampleGame) and the
# smallest program of each getting-started page (docs/getting-started/*.md, taken from the page as it stands), each
# copied out of the repository and built against the packages of FEED alone (a local folder feed; every other package
# from nuget.org), then run headless. A package that is broken or missing from FEED fails here.
#
#   bash build/sample-games.sh [FEED]      FEED defaults to artifacts/packages (dotnet pack -o artifacts/packages)
#
# Prints one line per program ("ok NAME" or "FAILED NAME: why", with the end of its log) and exits 1 when one failed.
set -uo pipefail
cd "$(dirname "$0")/.."
feed=${1:-artifacts/packages}
if ! ls "$feed"/Tovenrik.*.nupkg >/dev/null 2>&1; then
  echo "FAILED: no Tovenrik packages in $feed (make them with: dotnet pack -o $feed)"
  exit 1
fi
feed=$(cd "$feed" && pwd)

work=$(mktemp -d)
# SAMPLE_GAMES_KEEP=1 keeps the copies and their logs (the folder is printed) to look into a failure.
if [ "${SAMPLE_GAMES_KEEP:-}" = 1 ]; then
  echo "the programs and their logs are in $work"
else
  trap 'rm -rf "$work"' EXIT
fi
# A package folder of this run's own: a package of an earlier pack with the same version never stands in.
export NUGET_PACKAGES="$work/nuget-packages"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 MSBUILDDISABLENODEREUSE=1
cat >"$work/NuGet.config" <<EOF
<?xml version="1.0" encoding="utf-8"?>
<configuration>
  <packageSources>
    <clear />
    <add key="tovenrik-local" value="$feed" />
    <add key="nuget.org" value="https://api.nuget.org/v3/index.json" />
  </packageSources>
  <!-- Our packages come from the local folder only, everything else from nuget.org. -->
  <packageSourceMapping>
    <packageSource key="tovenrik-local">
      <package pattern="Tovenrik.*" />
    </packageSource>
    <packageSource key="nuget.org">
      <package pattern="*" />
    </packageSource>
  </packageSourceMapping>
</configuration>
EOF

failed=0

# Builds the project in folder $2 (named $1) and runs it headless with the arguments after $3 (the text its output
# must hold, or empty).
build_and_run() {
  local name=$1 dir=$2 expect=$3
  shift 3
  local log="$work/$name.log"
  local project
  project=$(ls "$dir"/*.csproj 2>/dev/null | head -1)
  if [ -z "$project" ]; then
    echo "FAILED $name: no project file"
    failed=1
    return
  fi
  if ! dotnet build "$project" -c Release -nologo >"$log" 2>&1; then
    echo "FAILED $name: it does not build against the packages:"
    grep -E ': (error|warning) ' "$log" | sort -u | head -10 | sed 's/^/  /'
    failed=1
    return
  fi
  local program
  program=$(dotnet msbuild "$project" -nologo -getProperty:TargetPath -p:Configuration=Release 2>/dev/null | tr -d '[:space:]')
  if ! (cd "$dir" && timeout 300 dotnet "$program" "$@") >"$log.run" 2>&1; then
    echo "FAILED $name: the headless run exited with $?:"
    tail -n 20 "$log.run" | sed 's/^/  /'
    failed=1
    return
  fi
  if grep -qiE 'unhandled|exception|^\[error\]' "$log.run"; then
    echo "FAILED $name: the headless run reported an error:"
    grep -iE 'unhandled|exception|^\[error\]' "$log.run" | head -5 | sed 's/^/  /'
    failed=1
    return
  fi
  if [ -n "$expect" ] && ! grep -qF -- "$expect" "$log.run"; then
    echo "FAILED $name: the headless run did not print '$expect':"
    tail -n 20 "$log.run" | sed 's/^/  /'
    failed=1
    return
  fi
  echo "ok $name: $(grep -F -- "${expect:-}" "$log.run" | tail -1)"
}

# The sample game, copied outside the repository as a game maker's own folder would be.
cp -r samples/SampleGame "$work/SampleGame"
# Its own NuGet.config names the repository's pack folder; the copy takes FEED from the one above it instead.
rm -rf "$work/SampleGame/bin" "$work/SampleGame/obj" "$work/SampleGame/NuGet.config"
build_and_run sample-game "$work/SampleGame" "sample game: done" --headless --data-dir "$work/sample-data"
# The stand-ins' package (taken through the adapters') brings its remote-configuration server file beside the program.
if ! cmp -s services/resources/remote-config.json "$work/SampleGame/bin/Release/net10.0/resources/remote-config.json"; then
  echo "FAILED sample-game: the stand-ins' resources/remote-config.json did not reach the program's folder"
  failed=1
fi

# Each getting-started page's smallest program: every block after a "<!-- smallest program: PATH -->" line is the
# file PATH of that program, copied from the page as it stands.
for page in docs/getting-started/*.md; do
  name=getting-started-$(basename "$page" .md)
  dir="$work/$name"
  mkdir -p "$dir"
  awk -v dir="$dir" '
    /^<!-- smallest program: .* -->$/ { file = $4; next }
    !inside && file != "" && /^```/ { inside = 1; out = dir "/" file; d = out; sub(/\/[^\/]*$/, "", d); system("mkdir -p \"" d "\""); printf "" > out; next }
    inside && /^```/ { inside = 0; close(out); file = ""; next }
    inside { print >> out }
  ' "$page"
  if ! ls "$dir"/*.csproj >/dev/null 2>&1; then
    echo "FAILED $name: $page has no smallest program (a block after '<!-- smallest program: NAME.csproj -->')"
    failed=1
    continue
  fi
  expect=$(sed -n 's/^<!-- smallest program prints: \(.*\) -->$/\1/p' "$page" | head -1)
  XDG_DATA_HOME="$work/data-$name" build_and_run "$name" "$dir" "$expect" --headless
done

exit "$failed"
