#!/usr/bin/env bash
# Measures every figure of the benchmark table in README.md, each as a ratio against a baseline
# measured in the same run, and prints the table rows. Takes about ten minutes; run it on a quiet
# machine. The method is in docs/performance.md.
#   bench/table.sh            all figures
#   JOB=short bench/table.sh  shorter BenchmarkDotNet jobs (noisier)
set -euo pipefail
cd "$(dirname "$0")/.."
job="${JOB:-medium}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

dotnet build bench/PadHop.Bench -c Release -nologo -v q >/dev/null
dotnet build bench/PadHop.BareWindow -c Release -nologo -v q >/dev/null
dotnet build src/PadHop.Desktop -c Release -nologo -v q >/dev/null

bdn() { # bdn NAME FILTER... : one BenchmarkDotNet run, its summary rows kept in $out/NAME
  local name="$1"; shift
  (cd bench/PadHop.Bench && dotnet run --no-build -c Release -- --filter "$@" --job "$job" --inProcess) >"$out/$name.log" 2>&1
  grep -E "^\| " "$out/$name.log" >"$out/$name" || { cat "$out/$name.log"; exit 1; }
}
col() { # col FILE ROW-PATTERN COLUMN-NAME: a column of a BenchmarkDotNet summary row (under its own header)
  awk -F'|' -v pat="$2" -v name="$3" '/^\| Method /{c=0;for(i=1;i<=NF;i++){h=$i;gsub(/^ +| +$/,"",h);if(h==name)c=i};next} $0~pat&&c{v=$c;gsub(/^ +| +$/,"",v);print v;exit}' "$1"
}

echo "measuring (BenchmarkDotNet job: $job)…" >&2
bdn frame '*FrameBench.PlainVirtualLoopSameObjects*' '*FrameBench.FrameWithBehaviours*'
bdn physics '*PhysicsBench*'
bdn level '*LevelFrameBench*' '*LevelBuildBench*'

# Start to the first presented frame: the game against a bare window, alternated, 16 pairs.
ratios=()
for i in $(seq 16); do
  bare=$(xvfb-run -a -s "-screen 0 1280x1024x24" bench/PadHop.BareWindow/bin/Release/net10.0/PadHop.BareWindow --frames 1 --profile 2>/dev/null | sed -n 's/.*first frame presented \([0-9.]*\) ms.*/\1/p')
  game=$(xvfb-run -a -s "-screen 0 1280x1024x24" src/PadHop.Desktop/bin/Release/net10.0/PadHop --frames 1 --profile --offline --mute --data-dir "$out/start$i" 2>/dev/null | sed -n 's/.*first frame presented \([0-9.]*\) ms.*/\1/p')
  ratios+=("$(awk -v g="$game" -v b="$bare" 'BEGIN{printf "%.3f", g/b}')")
done
start=$(printf '%s\n' "${ratios[@]}" | sort -n | awk '{a[NR]=$1} END{print (a[int((NR+1)/2)]+a[int(NR/2)+1])/2}')

# The busiest screen (level select) and a level played by its solution, in the window at 540×960.
xvfb-run -a -s "-screen 0 1280x1024x24" src/PadHop.Desktop/bin/Release/net10.0/PadHop --scene Level --frames 1200 --profile --offline --mute --data-dir "$out/select" >"$out/select.log" 2>&1
budget=$(sed -n 's/.*\/ 16.7 ms budget: \([0-9.]*\) \/ \([0-9.]*\).*/\1 \2/p' "$out/select.log")
bytes=$(sed -n 's/.*allocated per frame after frame [0-9]*: \([0-9.]*\).*/\1/p' "$out/select.log")

printf '| figure | asked | measured |\n|---|---|---|\n'
printf '| runtime frame, 1,000 updating behaviours ÷ 1,000 plain virtual calls | ≤ 2 | %s |\n' "$(col "$out/frame" "FrameWithBehaviours " Ratio)"
printf '| managed bytes per frame, 1,000 behaviours + 1,000 tweens | 0 | %s |\n' "$(col "$out/frame" "FrameWithBehavioursAndTweens" Allocated)"
printf '| physics bridge step ÷ raw physics step, level-sized scene | ≤ 1.3 | %s |\n' "$(col "$out/physics" "Bridge" Ratio)"
printf '| level frame through the runtime ÷ raw physics step of its geometry, level 44 (heaviest of the first eight) | ≤ 1.3 | %s |\n' "$(col "$out/level" "through the runtime. [|] 44 " Ratio)"
printf '| building the heaviest level scene (58) ÷ a third of a 16.7 ms frame | ≤ 1 | %s / 5.57 ms |\n' "$(col "$out/level" "build the level scene" Mean)"
printf '| start to first presented frame ÷ bare window (median of 16 pairs) | ≤ 1.5 | %s |\n' "$start"
printf '| busiest screen frame CPU ÷ 16.7 ms, median / p99 | ≤ 0.25 / 0.5 | %s |\n' "${budget/ / \/ }"
printf '| managed bytes per frame, busiest screen, steady state | 0 | %s |\n' "$bytes"
