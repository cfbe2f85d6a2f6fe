#!/usr/bin/env bash
# Runs every test: installs what the tests need on a fresh machine, builds, runs xunit
# (window tests under a virtual X display) and prints "N passed, N failed, N skipped".
set -u
cd "$(dirname "$0")"

need_apt=()
command -v xvfb-run >/dev/null 2>&1 || need_apt+=(xvfb)
command -v xdotool >/dev/null 2>&1 || need_apt+=(xdotool)
command -v redis-server >/dev/null 2>&1 || need_apt+=(redis-server)
command -v strace >/dev/null 2>&1 || need_apt+=(strace)
if [ ${#need_apt[@]} -gt 0 ]; then
  echo "test.sh: installing ${need_apt[*]}"
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq >/dev/null 2>&1 || true
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_apt[@]}" >/dev/null 2>&1 || echo "test.sh: could not install ${need_apt[*]}"
fi

# The cloud tests run a local cloud: moto_server with boto3 (tools/local_cloud.py).
if ! command -v moto_server >/dev/null 2>&1 || ! python3 -c "import moto, boto3" >/dev/null 2>&1; then
  echo "test.sh: installing moto[server]"
  python3 -m pip install -q "moto[server]==5.2.1" >/dev/null 2>&1 || echo "test.sh: could not install moto"
fi

# A null sound device so the real audio path runs without a sound card.
if [ ! -f "$HOME/.asoundrc" ]; then
  printf 'pcm.!default { type null }\nctl.!default { type hw card 0 }\n' > "$HOME/.asoundrc" 2>/dev/null || true
fi

results="$(pwd)/artifacts/test-results"
rm -rf "$results"
mkdir -p "$results" artifacts/screens

dotnet build Tolvane.slnx -c Release -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }

run=(dotnet test Tolvane.slnx -c Release --no-build -nologo --logger "trx;LogFileName=results.trx" --results-directory "$results" "$@")
# The window tests draw into a virtual display of their own. Xvfb picks a free display number itself
# (-displayfd), so test runs started side by side never share one; -noreset keeps it from resetting (and
# refusing connections for a moment) each time the last window of a test closes.
xvfb_pid=""
if command -v Xvfb >/dev/null 2>&1 && [ -z "${DISPLAY:-}" ]; then
  fdfile=$(mktemp)
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp -noreset 3>"$fdfile" >/dev/null 2>&1 &
  xvfb_pid=$!
  trap 'kill "$xvfb_pid" 2>/dev/null' EXIT
  for _ in $(seq 1 100); do [ -s "$fdfile" ] && break; sleep 0.1; done
  if [ -s "$fdfile" ]; then export DISPLAY=":$(head -n 1 "$fdfile" | tr -d '[:space:]')"; else echo "test.sh: Xvfb did not start"; fi
  rm -f "$fdfile"
fi
"${run[@]}"
code=$?
# every benchmark once, in BenchmarkDotNet's dry job: a benchmark that throws fails the run (its figures are not checked)
dotnet run --project bench/Tolvane.Bench -c Release --no-build -- --filter '*' --job dry --inProcess > artifacts/bench-dry.log 2>&1 || { echo "test.sh: a benchmark failed its dry run (artifacts/bench-dry.log)"; code=1; }

trx=$(find "$results" -name '*.trx' | head -n 1)
if [ -n "$trx" ]; then
  python3 - "$trx" <<'PY'
import sys, xml.etree.ElementTree as ET
ns = {"t": "http://microsoft.com/schemas/VisualStudio/TeamTest/2010"}
c = ET.parse(sys.argv[1]).getroot().find(".//t:ResultSummary/t:Counters", ns)
total, passed, failed = int(c.get("total", 0)), int(c.get("passed", 0)), int(c.get("failed", 0)) + int(c.get("error", 0)) + int(c.get("timeout", 0)) + int(c.get("aborted", 0))
skipped = total - passed - failed
print(f"{passed} passed, {failed} failed" + (f", {skipped} skipped" if skipped else ""))
PY
else
  echo "0 passed, 1 failed"
  [ $code -eq 0 ] && code=1
fi
exit $code
