#!/usr/bin/env bash
# Checks the archives release/build.sh made, as a player would get them:
#   Linux: unpacked into a fresh folder and run there with an empty environment (no SDK, no repository):
#          --version, a headless autoplay that must store key looks, a window start that draws and quits
#          (needs DISPLAY, e.g. under xvfb-run), and install.sh / install.sh --uninstall into a scratch home.
#   Windows, macOS: their contents listed and checked (executable, icon, version).
# Usage: release/check.sh VERSION
set -euo pipefail
[ $# -eq 1 ] || { echo "usage: release/check.sh VERSION" >&2; exit 2; }
version="$1"
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/out"
scratch="$(mktemp -d /tmp/keysmith-release-check.XXXXXX)"
trap 'rm -rf "$scratch"' EXIT
fail() { echo "release check: $*" >&2; exit 1; }
ok() { echo "release check: $*"; }

# The game run the way a player's desktop starts it: nothing of this shell's environment but the display.
run_clean() {
  env -i HOME="$scratch/home" PATH=/usr/bin:/bin DISPLAY="${DISPLAY:-}" XAUTHORITY="${XAUTHORITY:-}" \
      XDG_RUNTIME_DIR="$scratch/run" LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-}" "$@"
}

check_linux() {
  local archive="$out/keysmith-$version-linux-x64.tar.gz"
  [ -f "$archive" ] || fail "missing $archive"
  mkdir -p "$scratch/home" "$scratch/run" "$scratch/unpacked"
  chmod 700 "$scratch/run"
  tar -xzf "$archive" -C "$scratch/unpacked"
  local dir="$scratch/unpacked/keysmith-$version-linux-x64"
  for f in Keysmith libraylib.so libe_sqlite3.so keysmith.desktop keysmith-256.png keysmith-512.png \
           keysmith.metainfo.xml install.sh THIRD-PARTY-NOTICES.txt icon/keysmith.png assets/fonts/Quicksand-Bold.ttf; do
    [ -e "$dir/$f" ] || fail "linux archive lacks $f"
  done
  # Native code only: no managed assemblies or runtime beside it.
  ! ls "$dir"/*.dll >/dev/null 2>&1 || fail "linux archive carries .dll files; it should be one native executable"

  cd "$dir"
  local said
  said="$(run_clean ./Keysmith --version)"
  [ "$said" = "Keysmith $version" ] || fail "--version printed '$said', not 'Keysmith $version'"
  ok "--version: $said"

  run_clean ./Keysmith --headless --autoplay --fixed-dt 0.0166 --frames 8000 --data-dir "$scratch/play" > "$scratch/play.log" 2>&1 \
    || { tail -20 "$scratch/play.log" >&2; fail "headless autoplay exited non-zero"; }
  local looks
  looks="$(sqlite3 "$scratch/play/settings.db" "select count(*) from settings where key like 'Key\_%' escape '\\' and length(text_value) > 100")"
  [ "${looks:-0}" -ge 2 ] || { tail -20 "$scratch/play.log" >&2; fail "headless autoplay stored $looks key looks, fewer than 2"; }
  ok "headless autoplay stored $looks key looks"

  if [ -n "${DISPLAY:-}" ]; then
    run_clean ./Keysmith --frames 60 --data-dir "$scratch/window" --screenshot "$scratch/window.png" > "$scratch/window.log" 2>&1 \
      || { tail -20 "$scratch/window.log" >&2; fail "the window run exited non-zero"; }
    # The game tells its own progress to its log file; the console keeps only what a player needs.
    grep -q "window closed after 60 frames" "$scratch/window/keysmith.log" || { tail -20 "$scratch/window.log" >&2; fail "the window did not draw its 60 frames"; }
    [ -s "$scratch/window.png" ] || fail "the window run saved no screenshot"
    ok "window drew 60 frames and quit"
  else
    echo "release check: no DISPLAY, window start skipped" >&2
  fi

  local home="$scratch/installhome"
  mkdir -p "$home"
  env -i HOME="$home" PATH=/usr/bin:/bin ./install.sh > /dev/null
  for f in .local/lib/keysmith/Keysmith .local/bin/keysmith .local/share/applications/dev.keysmith.Keysmith.desktop \
           .local/share/icons/hicolor/512x512/apps/dev.keysmith.Keysmith.png .local/share/metainfo/dev.keysmith.Keysmith.metainfo.xml; do
    [ -e "$home/$f" ] || fail "install.sh did not put $f in place"
  done
  [ "$(env -i HOME="$home" PATH=/usr/bin:/bin "$home/.local/bin/keysmith" --version)" = "Keysmith $version" ] || fail "the installed game does not start"
  mkdir -p "$home/.local/share/keysmith" && touch "$home/.local/share/keysmith/settings.db"
  env -i HOME="$home" PATH=/usr/bin:/bin ./install.sh --uninstall > /dev/null
  [ ! -e "$home/.local/lib/keysmith" ] && [ ! -e "$home/.local/bin/keysmith" ] && [ ! -e "$home/.local/share/applications/dev.keysmith.Keysmith.desktop" ] \
    || fail "install.sh --uninstall left the game behind"
  [ -e "$home/.local/share/keysmith/settings.db" ] || fail "install.sh --uninstall removed the player's data"
  ok "install.sh installs and uninstalls under ~/.local, keeping the player's data"
  cd "$here"
}

# Binary checks of a Windows executable: our icon's PNG is in its resources and its version strings say VERSION.
check_exe() {
  python3 - "$1" "$here/icon/keysmith-256.png" "$version" <<'PY'
import sys
exe, icon, version = open(sys.argv[1], 'rb').read(), open(sys.argv[2], 'rb').read(), sys.argv[3]
if exe[:2] != b'MZ': sys.exit('Keysmith.exe is not a Windows executable')
pe = int.from_bytes(exe[0x3c:0x40], 'little')
if exe[pe:pe + 4] != b'PE\0\0' or int.from_bytes(exe[pe + 24:pe + 26], 'little') != 0x20b: sys.exit('Keysmith.exe is not a 64-bit PE')
if int.from_bytes(exe[pe + 24 + 68:pe + 24 + 70], 'little') != 2: sys.exit('Keysmith.exe would open a console window (not the GUI subsystem)')
if icon not in exe: sys.exit('Keysmith.exe does not carry the Keysmith icon')
for s in ('ProductVersion', version, 'Keysmith'):
    if s.encode('utf-16-le') not in exe: sys.exit(f'Keysmith.exe has no version string {s!r}')
PY
}

check_windows() {
  local archive="$out/keysmith-$version-windows-x64.zip" name="keysmith-$version-windows-x64"
  [ -f "$archive" ] || fail "missing $archive"
  local list; list="$(unzip -Z1 "$archive")"
  for f in Keysmith.exe Keysmith.dll raylib.dll e_sqlite3.dll coreclr.dll THIRD-PARTY-NOTICES.txt icon/keysmith.png assets/fonts/Quicksand-Bold.ttf; do
    grep -qx "$name/$f" <<<"$list" || fail "windows archive lacks $f"
  done
  unzip -q "$archive" "$name/Keysmith.exe" -d "$scratch/win"
  check_exe "$scratch/win/$name/Keysmith.exe" || fail "windows executable check failed"
  ok "windows archive: Keysmith.exe with icon and version $version"
}

check_macos() {
  local arch
  for arch in arm64 x64; do
    local archive="$out/keysmith-$version-macos-$arch.zip" name="keysmith-$version-macos-$arch"
    [ -f "$archive" ] || fail "missing $archive"
    local app="$name/Keysmith.app/Contents"
    local list; list="$(unzip -Z1 "$archive")"
    for f in "$app/Info.plist" "$app/MacOS/Keysmith" "$app/MacOS/libraylib.dylib" "$app/MacOS/libe_sqlite3.dylib" \
             "$app/MacOS/Keysmith.dll" "$app/Resources/Keysmith.icns" "$app/MacOS/assets/fonts/Quicksand-Bold.ttf" "$name/THIRD-PARTY-NOTICES.txt"; do
      grep -qx "$f" <<<"$list" || fail "macos-$arch archive lacks $f"
    done
    unzip -Z "$archive" "$app/MacOS/Keysmith" | grep -q '^-rwx' || fail "macos-$arch: Keysmith is not executable in the archive"
    unzip -q "$archive" "$app/Info.plist" "$app/Resources/Keysmith.icns" "$app/MacOS/Keysmith" -d "$scratch/mac-$arch"
    python3 - "$scratch/mac-$arch/$app" "$version" "$arch" <<'PY' || fail "macos-$arch bundle check failed"
import plistlib, sys
app, version, arch = sys.argv[1], sys.argv[2], sys.argv[3]
info = plistlib.load(open(f'{app}/Info.plist', 'rb'))
want = {'CFBundleExecutable': 'Keysmith', 'CFBundleIdentifier': 'dev.keysmith.Keysmith', 'CFBundleVersion': version,
        'CFBundleShortVersionString': version.split('-')[0], 'CFBundleIconFile': 'Keysmith', 'CFBundlePackageType': 'APPL'}
for k, v in want.items():
    if info.get(k) != v: sys.exit(f'Info.plist {k} is {info.get(k)!r}, not {v!r}')
icns = open(f'{app}/Resources/Keysmith.icns', 'rb').read()
if icns[:4] != b'icns' or int.from_bytes(icns[4:8], 'big') != len(icns): sys.exit('Keysmith.icns is not an icon container')
for t in (b'ic07', b'ic08', b'ic09', b'ic10'):
    if t not in icns: sys.exit(f'Keysmith.icns lacks the {t.decode()} size')
magic = open(f'{app}/MacOS/Keysmith', 'rb').read(8)
cpu = {'arm64': 0x0100000C, 'x64': 0x01000007}[arch]
if int.from_bytes(magic[:4], 'little') != 0xFEEDFACF or int.from_bytes(magic[4:8], 'little') != cpu:
    sys.exit(f'Keysmith is not a 64-bit Mach-O executable for {arch}')
# An Apple silicon Mac refuses to start an executable without at least an ad-hoc signature.
exe = open(f'{app}/MacOS/Keysmith', 'rb').read()
ncmds, at, commands = int.from_bytes(exe[16:20], 'little'), 32, set()
for _ in range(ncmds):
    commands.add(int.from_bytes(exe[at:at + 4], 'little'))
    at += int.from_bytes(exe[at + 4:at + 8], 'little')
if arch == 'arm64' and 0x1d not in commands: sys.exit('Keysmith for arm64 carries no code signature')
PY
    ok "macos-$arch archive: Keysmith.app with version $version, identifier and icon"
  done
}

check_linux
check_windows
check_macos
ok "all archives of $version pass"
