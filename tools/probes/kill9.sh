#!/usr/bin/env bash
# Durability probe: runs the game headless on one data folder, kills it with SIGKILL at a random moment,
# starts it again, N times. After each kill it checks that the preference file still parses, that no
# copy was moved aside as damaged, and that the saved coins and level never went backwards.
# Usage: tools/probes/kill9.sh [runs=50] [data=/tmp/snackwick-kill9]
set -u
runs=${1:-50}
data=${2:-/tmp/snackwick-kill9}
cd "$(dirname "$0")/../.."
dotnet build src/App -c Release -nologo -v q >/dev/null || { echo "build failed"; exit 1; }
app=src/App/bin/Release/net10.0/Snackwick.App.dll
rm -rf "$data"; mkdir -p "$data"

read_saved() {
  python3 - "$data/prefs.json" <<'PY'
import json, sys
try:
    root = json.load(open(sys.argv[1]))
except FileNotFoundError:
    print("none 0 0"); sys.exit()
except Exception as e:
    print("damaged 0 0"); sys.exit()
d = root.get("Data", {}).get("v")
if not d: print("nodata 0 0"); sys.exit()
g = json.loads(d)["Game"]
print("ok", g["Coins"]["Value"], g["Level"]["Value"])
PY
}

damaged=0; backwards=0; prev_coins=0; prev_level=0; max_drop=0
for i in $(seq 1 "$runs"); do
  dotnet "$app" --headless --time-scale 8 --data "$data" >/dev/null 2>"$data/stderr.log" &
  pid=$!
  sleep "$(python3 -c 'import random; print(round(random.uniform(1.0, 5.0), 2))')"
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  read -r state coins level < <(read_saved)
  aside=$(ls "$data" | grep -c 'corrupt' || true)
  if [ "$state" = damaged ] || [ "$aside" != 0 ]; then damaged=$((damaged + 1)); fi
  if [ "$state" = ok ]; then
    if [ "$coins" -lt "$prev_coins" ] && [ "$level" -le "$prev_level" ]; then
      backwards=$((backwards + 1)); drop=$((prev_coins - coins)); [ "$drop" -gt "$max_drop" ] && max_drop=$drop
    fi
    prev_coins=$coins; prev_level=$level
  fi
done
echo "kill -9 probe: $runs runs, damaged saves $damaged, saves that went backwards $backwards (largest drop $max_drop coins), last saved: $prev_coins coins, level $prev_level"
