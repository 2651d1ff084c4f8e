#!/usr/bin/env bash
# Hand-run figures for the release builds (not part of CI): start-up to the first frame on screen
# from the start-up trace, peak resident memory, and the archive sizes.
# Usage (after release/build.sh VERSION linux), under a display:
#   xvfb-run -a -s "-screen 0 1280x1024x24" release/measure.sh VERSION [RUNS]
# Compares the unpacked native build with the JIT build of the same sources (dotnet build -c Release,
# which is ReadyToRun on Linux x64) and a plain JIT build (no ReadyToRun).
set -euo pipefail
version="$1"; runs="${2:-7}"
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
scratch="$(mktemp -d /tmp/keysmith-measure.XXXXXX)"
trap 'rm -rf "$scratch"' EXIT
export LIBGL_ALWAYS_SOFTWARE=1

tar -xzf "$here/out/keysmith-$version-linux-x64.tar.gz" -C "$scratch"
dotnet build "$root/src/Keysmith" -c Release -o "$scratch/r2r" >/dev/null
dotnet build "$root/src/Keysmith" -c Release -p:KeysmithReadyToRun=false -o "$scratch/jit" >/dev/null

# One run: prints "first-frame-ms peak-rss-MiB" for the executable and arguments given.
one() {
  python3 - "$@" <<'PY'
import os, re, resource, subprocess, sys
env = dict(os.environ, KEYSMITH_START_TRACE='1')
p = subprocess.run(sys.argv[1:], env=env, capture_output=True, text=True)
m = re.search(r'start:\s+(\d+) ms\s+first frame on screen', p.stderr)
rss = resource.getrusage(resource.RUSAGE_CHILDREN).ru_maxrss / 1024
print(m.group(1) if m else '-', f'{rss:.0f}')
PY
}

measure() {
  local label="$1" exe="$2"; shift 2
  # A first run fills the art cache and the driver's shader cache, as a player's first start does.
  HOME="$scratch/home" "$exe" --frames 60 --data-dir "$scratch/warm-$label" >/dev/null 2>&1 || true
  local firsts=() rsss=() i
  for i in $(seq "$runs"); do
    read -r first rss < <(HOME="$scratch/home" one "$exe" --frames 60 --data-dir "$scratch/d-$label-$i")
    firsts+=("$first"); rsss+=("$rss")
  done
  local play
  play="$(HOME="$scratch/home" one "$exe" --headless --autoplay --fixed-dt 0.0166 --frames 3000 --data-dir "$scratch/p-$label" | cut -d' ' -f2)"
  printf '%-8s first frame on screen (ms): %s | median %s | window peak RSS (MiB): median %s | headless autoplay 3000 frames peak RSS: %s MiB\n' \
    "$label" "${firsts[*]}" "$(printf '%s\n' "${firsts[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")" \
    "$(printf '%s\n' "${rsss[@]}" | sort -n | sed -n "$(( (runs + 1) / 2 ))p")" "$play"
}

measure native "$scratch/keysmith-$version-linux-x64/Keysmith"
measure r2r "$scratch/r2r/Keysmith"
measure jit "$scratch/jit/Keysmith"
echo "archives:"
ls -l "$here/out/"keysmith-"$version"-* | awk '{ printf "  %-45s %6.1f MiB\n", $9, $5 / 1048576 }' | sed "s|$here/out/||"
du -sh "$scratch/keysmith-$version-linux-x64" | awk '{ print "  linux folder unpacked: " $1 }'
