#!/usr/bin/env bash
# The balance chart's opening of docs/PERFORMANCE.md: scripts/long-match-chart.txt (a long match resumed,
# HISTÓRICO, SALDOS, then GRÁFICO) run on a match of 10 and one of 10,000 operations in turn, ROUNDS times after a
# warm-up, each run on a fresh copy of its data folder. The GRÁFICO step's time is read from the app's own log
# (each script step is logged as it starts, to the millisecond): from "tap GRÁFICO" to the step after it, the
# popup built, its lines read and its first frames drawn. Also each whole process's peak memory (/usr/bin/time).
# Needs a display (or run it under xvfb-run).
#   tools/measure-chart.sh [ROUNDS] [APP...]   APP: the command that starts the app (an unpacked package's
#                                              MesaBank, or another build's dll run by dotnet); by default this
#                                              Release build. Several APPs are taken in turn within each round.
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-5}
shift || true
if [ $# -eq 0 ]; then
  dotnet build -c Release src/MesaBank.Desktop -v q -nologo >/dev/null
  set -- "dotnet $PWD/src/MesaBank.Desktop/bin/Release/net10.0/MesaBank.Desktop.dll"
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
bench=(dotnet run -c Release --project bench/MesaBank.Bench --)
"${bench[@]}" long-match "$work/match-10" 10 >/dev/null
"${bench[@]}" long-match "$work/match-10000" 10000 >/dev/null
# The script expects the history's count of the 10,000-operation match; the short match's copy expects its own.
sed 's/(10000)/(10)/' scripts/long-match-chart.txt >"$work/chart-10.txt"
cp scripts/long-match-chart.txt "$work/chart-10000.txt"
# one APPINDEX OPERATIONS LABEL: appends "LABEL app ops stepMs peakMiB" to the results
one() {
  local k=$1 ops=$2 label=$3 data="$work/data"
  rm -rf "$data"
  cp -r "$work/match-$ops" "$data"
  # shellcheck disable=SC2086 # an APP may be a command with its arguments
  /usr/bin/time -f "%M" -o "$work/peak" ${apps[$k]} --data-dir "$data" --fixed-step --script "$work/chart-$ops.txt" >/dev/null 2>&1 || {
    echo "app $k failed on $ops operations: see its log" >&2
    cp "$data/mesabank.log" "$work/failed.log" 2>/dev/null || true
    tail -5 "$work/failed.log" >&2 || true
    exit 1
  }
  awk -v label="$label" -v k="$k" -v ops="$ops" -v peak="$(cat "$work/peak")" '
    function ms(t,   p) { split(t, p, ":"); return ((p[1] * 60 + p[2]) * 60 + p[3]) * 1000 }
    found && / script: / { printf "%s %d %d %.0f %.1f\n", label, k, ops, ms($1) - start, peak / 1024; done = 1; exit }
    / script: tap GRÁFICO$/ { start = ms($1); found = 1 }
    END { if (!done) exit 1 }' "$data/mesabank.log" >>"$work/results"
}
apps=("$@")
for round in $(seq 0 "$rounds"); do
  [ "$round" = 0 ] && label=warm || label=run
  for k in "${!apps[@]}"; do
    one "$k" 10 "$label"
    one "$k" 10000 "$label"
  done
done
awk -v n="${#apps[@]}" '
  $1 == "run" { key = $2 " " $3; c[key]++; t[key, c[key]] = $4; m[key, c[key]] = $5 }
  function stats(key, a,   i, j, x, v, k) {
    k = c[key]
    for (i = 1; i <= k; i++) v[i] = a[key, i]
    for (i = 1; i <= k; i++) for (j = i + 1; j <= k; j++) if (v[j] < v[i]) { x = v[i]; v[i] = v[j]; v[j] = x }
    med[key] = v[int((k + 1) / 2)]
    return sprintf("%s / %s / %s", v[1], v[int((k + 1) / 2)], v[k])
  }
  END {
    for (k = 0; k < n; k++) {
      printf "app %d: the GRÁFICO step (min / median / max ms): 10 operations %s, 10,000 %s; ratio of medians %.2f\n", k,
        stats(k " 10", t), stats(k " 10000", t), med[k " 10000"] / med[k " 10"]
      printf "app %d: peak memory (MiB): 10 operations %s, 10,000 %s\n", k, stats(k " 10", m), stats(k " 10000", m)
    }
  }' "$work/results"
