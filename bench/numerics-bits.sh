#!/usr/bin/env bash
# Which math operations give other bits on a CPU without FMA, AVX2 or AVX (or with no intrinsics):
# runs the bench's numerics-bits under each setting and prints, per operation, the settings whose
# hash differs from this machine's own. The simulation must use only operations marked "same".
#
#   bench/numerics-bits.sh
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build bench/Rickshaw.Bench -c Release -v q -nologo >/dev/null
bench="dotnet bench/Rickshaw.Bench/bin/Release/net10.0/Rickshaw.Bench.dll numerics-bits"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
settings=("DOTNET_EnableAVX2=0" "DOTNET_EnableAVX=0" "DOTNET_EnableHWIntrinsic=0" "DOTNET_EnableAVX=0 GLIBC_TUNABLES=glibc.cpu.hwcaps=-AVX2,-FMA,-AVX")
$bench > "$work/here"
for i in "${!settings[@]}"; do
  env ${settings[$i]} $bench > "$work/$i"
done
echo "| operation | other bits under |"
echo "|---|---|"
while IFS=$'\t' read -r name hash; do
  if [ "$name" = "vector paths" ]; then
    echo "| (this machine: $hash) | |"
    continue
  fi
  differs=()
  for i in "${!settings[@]}"; do
    other=$(grep -F "$name"$'\t' "$work/$i" | cut -f2)
    [ "$other" = "$hash" ] || differs+=("${settings[$i]}")
  done
  if [ ${#differs[@]} -eq 0 ]; then echo "| $name | same |"; else printf '| %s | %s |\n' "$name" "$(IFS=';'; echo "${differs[*]}")"; fi
done < "$work/here"
for i in "${!settings[@]}"; do
  echo "| (${settings[$i]}: $(grep '^vector paths' "$work/$i" | cut -f2)) | |"
done
