#!/usr/bin/env bash
# Start-up time and peak memory of the game against a bare Raylib-cs program that opens the same 540 x 960 window and
# draws one frame of 40 cubes. Whole processes, --frames 1, under one Xvfb server, each run 7 times (interleaved);
# prints the medians and the ratios. Needs Xvfb (xvfb-run) and GNU time (/usr/bin/time).
#
#   bash bench/startup.sh              # the Release builds (dotnet build -c Release first, done here)
#   bash bench/startup.sh --published  # the published game (dotnet publish app -c Release -r linux-x64, done here):
#                                      # one native program where this machine can link it, as Linux players get it
#   bash bench/startup.sh --published --readytorun   # the published game as the other systems' players get it
#                                                    # (ReadyToRun and trimmed), built for Linux to run here
#   bash bench/startup.sh --against DIR [--runs N]   # and the game of another checkout (DIR, built the same way),
#                                                    # each run of the three interleaved: before and after, side by side
#   bash bench/startup.sh --dotnet      # the Release builds run with dotnet (dotnet KitchenFling.dll, dotnet BareWindow.dll)
#   bash bench/startup.sh --dotnet-run  # both programs as "dotnet run -c Release --no-build" starts them
set -euo pipefail
script=$(realpath "$0")
cd "$(dirname "$script")/.."
runs=7
published=0
readytorun=0
mode=""
against=""
args=("$@")
while (($#)); do
  case "$1" in
    --published) published=1; mode=$1 ;;
    --readytorun) readytorun=1 ;;
    --dotnet | --dotnet-run) mode=$1 ;;
    --against) against=$(realpath "$2"); shift ;;
    --runs) runs=$2; shift ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
  shift
done
[[ $readytorun == 1 ]] && mode="$mode --readytorun"
set -- "${args[@]}"

if [[ -z "${STARTUP_UNDER_XVFB:-}" ]]; then
  for root in . ${against:+"$against"}; do
    if [[ $published == 1 ]]; then
      rm -rf "$root/artifacts/publish/linux-x64"
      (cd "$root" && dotnet publish app/App.csproj -c Release -r linux-x64 --self-contained -o artifacts/publish/linux-x64 -v quiet -nologo \
        $([[ $readytorun == 1 ]] && echo -p:NativePlayerBuild=false) >/dev/null)
    else
      (cd "$root" && dotnet build app/App.csproj -c Release -v quiet -nologo >/dev/null)
    fi
  done
  dotnet build bench/BareWindow/BareWindow.csproj -c Release -v quiet -nologo >/dev/null
  # The compiler server the builds leave behind keeps working for a while; measured beside it, both programs start
  # late and unevenly.
  dotnet build-server shutdown >/dev/null 2>&1 || true
  STARTUP_UNDER_XVFB=1 exec xvfb-run -a -s "-screen 0 1280x1024x24" -- bash "$script" "$@"
fi

if [[ $published == 1 ]]; then
  game=(artifacts/publish/linux-x64/KitchenFling)
else
  game=(app/bin/Release/net10.0/KitchenFling)
fi
other=(${against:+"$against/${game[0]}"})
bare=(bench/BareWindow/bin/Release/net10.0/BareWindow)
case "$mode" in
  --dotnet) game=(dotnet app/bin/Release/net10.0/KitchenFling.dll); bare=(dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll) ;;
  --dotnet-run) game=(dotnet run -c Release --no-build --project app --); bare=(dotnet run -c Release --no-build --project bench/BareWindow --) ;;
esac
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# One run: prints "seconds peak-KiB" (wall time to the millisecond, peak resident memory from GNU time).
measure() {
  local start end
  start=$(date +%s%N)
  /usr/bin/time -f "%M" -o "$data/time" "$@" >/dev/null 2>&1
  end=$(date +%s%N)
  echo "$(( (end - start) / 1000 )) $(cat "$data/time")" | awk '{ printf "%.4f %s\n", $1 / 1000000, $2 }'
}

# Warm the file cache once, then take the runs.
measure "${game[@]}" --frames 1 --data-dir "$data/game" >/dev/null
measure "${bare[@]}" >/dev/null
[[ -n "$against" ]] && measure "${other[@]}" --frames 1 --data-dir "$data/other" >/dev/null
: >"$data/game.txt"
: >"$data/bare.txt"
: >"$data/other.txt"
for ((i = 0; i < runs; i++)); do
  rm -rf "$data/game" "$data/other"
  measure "${game[@]}" --frames 1 --data-dir "$data/game" >>"$data/game.txt"
  [[ -n "$against" ]] && measure "${other[@]}" --frames 1 --data-dir "$data/other" >>"$data/other.txt"
  measure "${bare[@]}" >>"$data/bare.txt"
done

median() { sort -n | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
gt=$(cut -d' ' -f1 "$data/game.txt" | median)
gm=$(cut -d' ' -f2 "$data/game.txt" | median)
bt=$(cut -d' ' -f1 "$data/bare.txt" | median)
bm=$(cut -d' ' -f2 "$data/bare.txt" | median)
awk -v gt="$gt" -v gm="$gm" -v bt="$bt" -v bm="$bm" -v n="$runs" -v mode="$mode" 'BEGIN {
  printf "median of %d runs    start-up    peak memory   (%s)\n", n, mode == "" ? "Release launchers" : mode
  printf "game                 %6.3f s    %6.1f MiB\n", gt, gm / 1024
  printf "bare Raylib-cs       %6.3f s    %6.1f MiB\n", bt, bm / 1024
  printf "game / bare          %6.2f x    %6.2f x\n", gt / bt, gm / bm
}'
if [[ -n "$against" ]]; then
  ot=$(cut -d' ' -f1 "$data/other.txt" | median)
  om=$(cut -d' ' -f2 "$data/other.txt" | median)
  awk -v gt="$gt" -v gm="$gm" -v ot="$ot" -v om="$om" -v dir="$against" 'BEGIN {
    printf "game at %s\n                     %6.3f s    %6.1f MiB\n", dir, ot, om / 1024
    printf "game / that game     %6.2f x    %6.2f x\n", gt / ot, gm / om
  }'
fi
