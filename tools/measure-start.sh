#!/usr/bin/env bash
# The start-up figures of docs/PERFORMANCE.md: the app opens, draws its first frame of the main menu and exits
# (a script of one frame), beside a bare ppy.SDL3-CS window that opens, draws one frame and closes
# (bench/BareWindow start); whole processes measured by /usr/bin/time, taken in turn RUNS times after a warm-up.
# Needs a display (or run it under xvfb-run).
#   tools/measure-start.sh [RUNS] [APP]   APP: the packaged executable (tools/release/build-packages.sh
#                                         linux-x64, unpacked), else the Release build run by dotnet
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
app=${2:-}
dotnet build -c Release bench/BareWindow -v q -nologo >/dev/null
if [ -z "$app" ]; then
  dotnet build -c Release src/MesaBank.Desktop -v q -nologo >/dev/null
  app_cmd=(dotnet src/MesaBank.Desktop/bin/Release/net10.0/MesaBank.Desktop.dll)
else
  app_cmd=("$app")
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf 'frames 1\n' >"$work/one-frame.txt"
one() { # one LABEL COMMAND...: appends "LABEL wall cpu peakKiB"
  local label=$1; shift
  /usr/bin/time -f "$label %e %U %S %M" -a -o "$work/times" "$@" >/dev/null 2>&1 || true
}
for i in $(seq 0 "$runs"); do
  rm -rf "$work/data"
  [ "$i" = 0 ] && label=warm || label=app
  one "$label" "${app_cmd[@]}" --data-dir "$work/data" --script "$work/one-frame.txt"
  [ "$i" = 0 ] && label=warm || label=bare
  one "$label" dotnet bench/BareWindow/bin/Release/net10.0/BareWindow.dll start
done
awk '
  $1 == "app" || $1 == "bare" { n[$1]++; w[$1, n[$1]] = $2; c[$1, n[$1]] = $3 + $4; m[$1, n[$1]] = $5 / 1024 }
  function show(name, a, k,   i, j, t, v) {
    for (i = 1; i <= k; i++) v[i] = a[name, i]
    for (i = 1; i <= k; i++) for (j = i + 1; j <= k; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
    return sprintf("%.3f %.3f %.3f", v[1], v[int((k + 1) / 2)], v[k])
  }
  END {
    k = n["app"]
    for (i = 1; i <= k; i++) { rw["r", i] = w["app", i] / w["bare", i]; rc["r", i] = c["app", i] / c["bare", i] }
    print "min median max over " k " runs each, in turn"
    print "app  wall s   " show("app", w, k);  print "bare wall s   " show("bare", w, k); print "app/bare wall " show("r", rw, k)
    print "app  cpu s    " show("app", c, k);  print "bare cpu s    " show("bare", c, k); print "app/bare cpu  " show("r", rc, k)
    print "app  peak MiB " show("app", m, k);  print "bare peak MiB " show("bare", m, k)
  }' "$work/times"
