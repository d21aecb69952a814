#!/usr/bin/env bash
# How the level ramp (--check-levels --ramp: every level's random drags and solution grid, one child process per
# level) grows with the cores it may use: wall time with 1, 2, 4, ... cores up to all of them (DOTNET_PROCESSOR_COUNT
# caps the parallel children). Prints "cores seconds" lines, one run each.
#   bash bench/ramp-scaling.sh            # the Release build (built here)
set -euo pipefail
cd "$(dirname "$(realpath "$0")")/.."
dotnet build app/App.csproj -c Release -v quiet -nologo >/dev/null
game=app/bin/Release/net10.0/KitchenFling
all=$(nproc)
counts=()
for ((k = 1; k < all; k *= 2)); do counts+=("$k"); done
counts+=("$all")
echo "cores seconds"
for k in "${counts[@]}"; do
  start=$(date +%s%N)
  DOTNET_PROCESSOR_COUNT=$k "$game" --check-levels --ramp >/dev/null 2>&1
  end=$(date +%s%N)
  awk -v k="$k" -v ns="$((end - start))" 'BEGIN { printf "%d %.2f\n", k, ns / 1e9 }'
done
