#!/usr/bin/env bash
# Writes THIRD-PARTY-NOTICES.txt at the repository root from the licence texts in this folder
# and the fonts' own licence files. Run it again when a shipped library changes.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="$root/THIRD-PARTY-NOTICES.txt"
section() { printf '\n\n==============================================================================\n%s\n==============================================================================\n\n' "$1"; cat "$2"; }
{
  echo "Keysmith ships with the following third-party software and fonts. Each is listed with"
  echo "the licence it is used under, followed by that licence's full text."
  section "Raylib (zlib licence)" "$here/zlib-raylib.txt"
  section "Raylib-cs (zlib licence)" "$here/zlib-raylib-cs.txt"
  section "Jitter2 physics (MIT licence)" "$here/jitter2.txt"
  section "Jitter2: code it derives from" "$here/jitter2-third-party.txt"
  section "SQLite (public domain)" "$here/sqlite.txt"
  section "Microsoft.Data.Sqlite (MIT licence)" "$here/mit-microsoft.txt"
  section "SQLitePCLRaw (Apache License 2.0; Copyright 2014-2026 SourceGear, LLC)" "$here/apache-2.0.txt"
  section "StbImageSharp, StbImageWriteSharp, StbTrueTypeSharp (public domain / MIT)" "$here/stb.txt"
  section "DejaVu fonts (Bitstream Vera / Arev licence)" "$root/assets/fonts/LICENSE-DejaVu.txt"
  section "Quicksand font (SIL Open Font License 1.1)" "$root/assets/fonts/OFL.txt"
  section ".NET runtime (MIT licence)" "$here/mit-microsoft.txt"
  section ".NET runtime: third-party notices" "$here/dotnet-third-party.txt"
} > "$out"
echo "wrote $out"
