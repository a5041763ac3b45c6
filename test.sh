#!/usr/bin/env bash
# The one test command: installs what the tests need, runs every test project, and prints
# "N passed, N failed" as its last line (counted from the test runs' own result files).
set -u
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb)
command -v xauth >/dev/null 2>&1 || need_pkgs+=(xauth)
command -v ffmpeg >/dev/null 2>&1 || need_pkgs+=(ffmpeg)
[ -x /usr/bin/chromium ] || need_pkgs+=(chromium)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need_pkgs+=(fonts-dejavu-core)
[ -e /usr/lib/x86_64-linux-gnu/libGL.so.1 ] || [ -e /usr/lib/aarch64-linux-gnu/libGL.so.1 ] || need_pkgs+=(libgl1 libgl1-mesa-dri)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need_pkgs[*]}"
    (apt-get update -qq && DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}") >/tmp/snackwick-apt.log 2>&1 \
      || echo "warning: could not install ${need_pkgs[*]} (see /tmp/snackwick-apt.log)"
  else
    echo "warning: missing ${need_pkgs[*]}; install them (as root: apt-get install ${need_pkgs[*]})"
  fi
fi

results=test-results
rm -rf "$results"
mkdir -p "$results"

dotnet build Snackwick.sln -c Debug -nologo -v q 2>&1 | tail -n 20
build_rc=${PIPESTATUS[0]}
if [ "$build_rc" != 0 ]; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

projects=$(find tests -name '*.Tests.csproj' | sort)
pids=()
for p in $projects; do
  name=$(basename "$p" .csproj)
  ( dotnet test "$p" --no-build -nologo -v q --logger "trx;LogFileName=$name.trx" \
      --results-directory "$results" >"$results/$name.log" 2>&1; echo $? >"$results/$name.rc" ) &
  pids+=($!)
done
for pid in "${pids[@]}"; do wait "$pid"; done

passed=0; failed=0
for p in $projects; do
  name=$(basename "$p" .csproj)
  trx="$results/$name.trx"
  grep -E '^\s*Failed |error [A-Z]+[0-9]+|\[FAIL\]' "$results/$name.log" | head -n 40
  # The failed tests' messages and first stack lines, from the result file (the quiet log leaves them out).
  if [ -f "$trx" ] && grep -q 'outcome="Failed"' "$trx" && command -v python3 >/dev/null 2>&1; then
    python3 - "$trx" <<'PY'
import re, sys, html
text = open(sys.argv[1], encoding="utf-8").read()
for m in re.finditer(r'<UnitTestResult [^>]*testName="([^"]*)"[^>]*outcome="Failed".*?<Message>(.*?)</Message>(?:.*?<StackTrace>(.*?)</StackTrace>)?', text, re.S):
    print("  " + html.unescape(m.group(1)))
    for line in html.unescape(m.group(2)).splitlines()[:12]: print("    " + line)
    for line in html.unescape(m.group(3) or "").splitlines()[:3]: print("    " + line.strip())
PY
  fi
  if [ -f "$trx" ]; then
    c=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    pn=$(sed -n 's/.* passed="\([0-9]*\)".*/\1/p' <<<"$c"); fn=$(sed -n 's/.* failed="\([0-9]*\)".*/\1/p' <<<"$c")
    en=$(sed -n 's/.* error="\([0-9]*\)".*/\1/p' <<<"$c")
    echo "$name: ${pn:-0} passed, ${fn:-0} failed"
    passed=$((passed + ${pn:-0})); failed=$((failed + ${fn:-0} + ${en:-0}))
  elif [ "$(cat "$results/$name.rc")" != 0 ]; then
    echo "$name: the test run failed before reporting (see $results/$name.log)"
    tail -n 20 "$results/$name.log"
    failed=$((failed + 1))
  fi
done
echo "$passed passed, $failed failed"
[ "$failed" = 0 ] && [ "$passed" -gt 0 ]
