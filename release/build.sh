#!/usr/bin/env bash
# Builds the downloadable releases into release/out/:
#   keysmith-VERSION-linux-x64.tar.gz       native (ahead-of-time compiled) Linux build with install.sh
#   keysmith-VERSION-windows-x64.zip        self-contained, ReadyToRun
#   keysmith-VERSION-macos-arm64.zip        Keysmith.app, self-contained, ReadyToRun
#   keysmith-VERSION-macos-x64.zip          the same for Intel Macs
# Usage: release/build.sh VERSION [linux] [windows] [macos]   (no target names: all of them)
set -euo pipefail

usage() { echo "usage: release/build.sh VERSION [linux] [windows] [macos]   e.g. release/build.sh 1.0.0" >&2; exit 2; }
[ $# -ge 1 ] || usage
version="$1"; shift
# The assembly's version and the Windows file version are read from it, so it must look like 1.2.3 or 1.2.3-beta.1.
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+(-[0-9A-Za-z.-]+)?$ ]] || { echo "release: '$version' is not a version like 1.0.0 or 1.0.0-beta.1" >&2; exit 2; }
targets=("$@")
[ ${#targets[@]} -gt 0 ] || targets=(linux windows macos)
for t in "${targets[@]}"; do
  case "$t" in linux|windows|macos) ;; *) echo "release: unknown target '$t'" >&2; usage ;; esac
done

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
out="$here/out"
work="$out/work"
project="$root/src/Keysmith/Keysmith.csproj"
app_id="dev.keysmith.Keysmith"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out" "$work"

step() { printf 'release: %s\n' "$*"; }

# dotnet publish into $2 for runtime $1 with the extra properties after; the log is kept in $work.
publish() {
  local rid="$1" dest="$2"; shift 2
  local log="$work/publish-$rid.log"
  rm -rf "$dest"
  step "publishing $rid (log: ${log#$root/})"
  if ! dotnet publish "$project" -c Release -r "$rid" -p:Version="$version" -o "$dest" "$@" >"$log" 2>&1; then
    tail -n 40 "$log" >&2
    echo "release: publishing $rid failed" >&2
    exit 1
  fi
  # A trimming or ahead-of-time warning means something the game reflects over may be missing at run time.
  if grep -E "warning IL[0-9]+" "$log" | grep -v "^\s*$" >/dev/null; then
    grep -E "warning IL[0-9]+" "$log" | sort -u >&2
    echo "release: $rid has trimming or ahead-of-time warnings" >&2
    exit 1
  fi
}

# zip with the executable bits kept (the macOS bundle and the Linux-side unzip rely on them).
zip_folder() {
  local parent="$1" name="$2" archive="$3"
  rm -f "$archive"
  (cd "$parent" && zip -q -r -X -y "$archive" "$name")
}

need_native_tools() {
  local missing=()
  command -v clang >/dev/null 2>&1 || missing+=(clang)
  dpkg -s zlib1g-dev >/dev/null 2>&1 || [ -e /usr/include/zlib.h ] || missing+=(zlib1g-dev)
  [ ${#missing[@]} -eq 0 ] && return 0
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    step "installing ${missing[*]} for the native compiler"
    DEBIAN_FRONTEND=noninteractive apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${missing[@]}" >/dev/null
  else
    echo "release: the Linux build links native code and needs ${missing[*]}; install them first:" >&2
    echo "  sudo apt-get install -y clang zlib1g-dev" >&2
    exit 1
  fi
}

build_linux() {
  need_native_tools
  local name="keysmith-$version-linux-x64"
  local dir="$work/$name"
  publish linux-x64 "$dir" -p:PublishAot=true
  cp "$here/icon/keysmith-256.png" "$here/icon/keysmith-512.png" "$dir/"
  sed "s/@APP_ID@/$app_id/g" "$here/linux/keysmith.desktop" > "$dir/keysmith.desktop"
  sed "s/@VERSION@/$version/g; s/@APP_ID@/$app_id/g; s/@DATE@/$(date -u +%Y-%m-%d)/g" "$here/linux/keysmith.metainfo.xml" > "$dir/keysmith.metainfo.xml"
  sed "s/@APP_ID@/$app_id/g" "$here/linux/install.sh" > "$dir/install.sh"
  chmod +x "$dir/install.sh" "$dir/Keysmith"
  cp "$root/THIRD-PARTY-NOTICES.txt" "$dir/"
  rm -f "$dir"/*.dbg "$dir"/*.pdb
  local archive="$out/$name.tar.gz"
  tar -C "$work" -czf "$archive" --owner=0 --group=0 "$name"
  step "wrote ${archive#$root/} ($(du -h "$archive" | cut -f1))"
}

build_windows() {
  local name="keysmith-$version-windows-x64"
  local dir="$work/$name"
  publish win-x64 "$dir" -p:PublishReadyToRun=true
  cp "$root/THIRD-PARTY-NOTICES.txt" "$dir/"
  rm -f "$dir"/*.pdb
  local archive="$out/$name.zip"
  zip_folder "$work" "$name" "$archive"
  step "wrote ${archive#$root/} ($(du -h "$archive" | cut -f1))"
}

build_macos() {
  local arch
  for arch in arm64 x64; do
    local name="keysmith-$version-macos-$arch"
    local holder="$work/$name"
    local app="$holder/Keysmith.app"
    rm -rf "$holder"
    publish "osx-$arch" "$app/Contents/MacOS" -p:PublishReadyToRun=true -p:UseAppHost=true
    mkdir -p "$app/Contents/Resources"
    cp "$here/icon/keysmith.icns" "$app/Contents/Resources/Keysmith.icns"
    sed "s/@VERSION@/$version/g; s/@SHORT_VERSION@/${version%%-*}/g; s/@APP_ID@/$app_id/g" "$here/macos/Info.plist" > "$app/Contents/Info.plist"
    cp "$root/THIRD-PARTY-NOTICES.txt" "$holder/"
    chmod +x "$app/Contents/MacOS/Keysmith"
    rm -f "$app/Contents/MacOS"/*.pdb
    local archive="$out/$name.zip"
    zip_folder "$work" "$name" "$archive"
    step "wrote ${archive#$root/} ($(du -h "$archive" | cut -f1))"
  done
}

for t in "${targets[@]}"; do
  start=$SECONDS
  "build_$t"
  step "$t took $((SECONDS - start)) s"
done
