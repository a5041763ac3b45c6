#!/usr/bin/env bash
# Assets kill probe: a process downloads the publisher server's large slow file (4 MB at 1 MB/s) into the
# asset cache as version 2 over a cached version 1, and is killed with SIGKILL at a random moment of the
# transfer or its landing. A fresh process then starts the assets service (its start-up clean-up runs) and
# reports what the cache holds. Passes when every round leaves either version 1 or version 2, whole, and
# nothing unfinished; never a cut file that reads as up to date.
# Usage: tools/probes/assets-kill9.sh [rounds=10] [work=/tmp/assets-kill9]
set -u
rounds=${1:-10}
work=${2:-/tmp/assets-kill9}
cd "$(dirname "$0")/../.."
dotnet build bench -c Release -nologo -v q >/dev/null || { echo "bench build failed"; exit 1; }
dotnet build tools/PublisherServer -c Release -nologo -v q >/dev/null || { echo "server build failed"; exit 1; }
probe="dotnet bench/bin/Release/net10.0/Snackwick.Bench.dll assets-probe"
rm -rf "$work"; mkdir -p "$work"
port=$((40000 + RANDOM % 20000))
dotnet tools/PublisherServer/bin/Release/net10.0/Snackwick.PublisherServer.dll --port "$port" --data "$work/server" >"$work/server.log" 2>&1 &
server=$!
trap 'kill "$server" 2>/dev/null' EXIT
url="http://127.0.0.1:$port"
for _ in $(seq 1 100); do curl -sf "$url/health" >/dev/null && break; sleep 0.1; done

old=0; new=0; bad=0
for round in $(seq 1 "$rounds"); do
  data="$work/data"
  rm -rf "$data"
  $probe download "$data" "$url" 1 >/dev/null || { echo "round $round: the first download failed"; bad=$((bad + 1)); continue; }
  $probe download "$data" "$url" 2 >/dev/null &
  pid=$!
  # The process needs about a second to start; the transfer then takes about four.
  sleep "$(python3 -c "import random; print(round(random.uniform(1.0, 6.0), 2))")"
  kill -9 "$pid" 2>/dev/null; wait "$pid" 2>/dev/null
  line=$($probe check "$data" "$url")
  case "$line" in
    "version=1 bytes=4194304 whole=1 leftovers=0") old=$((old + 1)) ;;
    "version=2 bytes=4194304 whole=1 leftovers=0") new=$((new + 1)) ;;
    *) bad=$((bad + 1)); echo "round $round: $line" ;;
  esac
done
echo "assets kill probe: $rounds rounds, old version kept $old, new version complete $new, damaged or partial $bad"
[ "$bad" -eq 0 ]
