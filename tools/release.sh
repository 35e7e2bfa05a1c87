#!/usr/bin/env bash
# Makes Tarn's release archives in dist/, each a game a player runs without the .NET SDK:
#   tarn-VERSION-linux-x64.tar.gz   native (ahead-of-time compiled), with install.sh, the menu entry, the
#                                   AppStream entry and the icon set
#   tarn-VERSION-win-x64.zip        self-contained single-file tarn.exe (a GUI program, with icon and version)
#   tarn-VERSION-osx-arm64.tar.gz   self-contained single-file Tarn.app
# The version is <Version> in Directory.Build.props. The packages are restored exactly as the lock files say.
#
# Usage: tools/release.sh [--out DIR] [linux-x64] [win-x64] [osx-arm64]     (no platform: all three; DIR: dist)
# The native Linux build needs clang and zlib's headers (Debian: apt-get install clang zlib1g-dev).
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

version=$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' Directory.Build.props | head -n 1)
if [ -z "$version" ]; then
  echo "release: Directory.Build.props has no <Version>" >&2
  exit 1
fi

dist=$root/dist
if [ "${1:-}" = "--out" ]; then
  [ -n "${2:-}" ] || { echo "release: --out wants a folder" >&2; exit 2; }
  mkdir -p "$2"
  dist=$(cd "$2" && pwd)
  shift 2
fi

platforms=("$@")
[ ${#platforms[@]} -gt 0 ] || platforms=(linux-x64 win-x64 osx-arm64)
for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64|win-x64|osx-arm64) ;;
    *) echo "release: unknown platform '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
  esac
done

work=$dist/work
mkdir -p "$dist" "$work"
# Archives that list their files in one order, owned by no one, dated by the commit: the same sources make the same bytes.
epoch=$(git log -1 --format=%ct 2>/dev/null || echo 0)
export SOURCE_DATE_EPOCH=$epoch

# publish RID OUT [ARGS...]: the app published for RID into OUT, without debugging symbols.
publish() {
  local rid=$1 out=$2
  shift 2
  rm -rf "$out"
  echo "release: building $rid"
  dotnet publish app -c Release -r "$rid" -o "$out" -warnaserror -p:RestoreLockedMode=true -p:DebugType=none -p:DebugSymbols=false -nologo -v:quiet "$@"
  rm -f "$out"/*.pdb "$out"/*.dbg
}

# notes DIR: the player's README (with the version), the licences and the changelog.
notes() {
  sed "s/@VERSION@/$version/g" packaging/README.txt >"$1/README.txt"
  cp LICENSE "$1/LICENSE"
  cp CHANGELOG.md "$1/CHANGELOG.md"
  cp app/Assets/fonts/LICENSE-DejaVu.txt "$1/LICENSE-DejaVu.txt"
}

tarball() {
  local folder=$1 archive=$2
  rm -f "$archive"
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$(dirname "$folder")" -cf - "$(basename "$folder")" | gzip -9n >"$archive"
}

linux() {
  local name=tarn-$version-linux-x64
  local dir=$work/$name
  publish linux-x64 "$dir" -p:PublishAot=true
  local said
  said=$("$dir/tarn" --version)
  if [ "$said" != "tarn $version" ]; then
    echo "release: the native build says '$said', not 'tarn $version'" >&2
    exit 1
  fi

  mkdir -p "$dir/share/applications" "$dir/share/metainfo" "$dir/share/icons"
  cp packaging/linux/io.tarn.Tarn.desktop "$dir/share/applications/"
  cp packaging/linux/io.tarn.Tarn.metainfo.xml "$dir/share/metainfo/"
  cp -R packaging/icons/hicolor "$dir/share/icons/"
  cp packaging/linux/install.sh "$dir/install.sh"
  chmod +x "$dir/install.sh" "$dir/tarn"
  notes "$dir"
  tarball "$dir" "$dist/$name.tar.gz"
  echo "release: $dist/$name.tar.gz"
}

# The single-file builds for the platforms this machine cannot compile natively for: trimmed (the analysers
# keep it safe) and precompiled (ReadyToRun), so they start without the JIT compiling everything first.
selfcontained() {
  publish "$1" "$2" --self-contained -p:PublishSingleFile=true -p:PublishTrimmed=true -p:PublishReadyToRun=true
}

windows() {
  local name=tarn-$version-win-x64
  local dir=$work/$name
  selfcontained win-x64 "$dir"
  # A GUI program opens no console window: the PE header's subsystem is 2 (3 is a console program).
  local pe subsystem
  pe=$(od -An -tu4 -j60 -N4 "$dir/tarn.exe" | tr -d ' ')
  subsystem=$(od -An -tu2 -j$((pe + 24 + 68)) -N2 "$dir/tarn.exe" | tr -d ' ')
  if [ "$subsystem" != 2 ]; then
    echo "release: tarn.exe is not a GUI program (subsystem $subsystem)" >&2
    exit 1
  fi

  notes "$dir"
  rm -f "$dist/$name.zip"
  (cd "$work" && find "$name" -exec touch -h -d "@$epoch" {} + && find "$name" | LC_ALL=C sort | zip -X -q -9 "$dist/$name.zip" -@)
  echo "release: $dist/$name.zip"
}

macos() {
  local name=tarn-$version-osx-arm64
  local dir=$work/$name
  local app=$dir/Tarn.app/Contents
  rm -rf "$dir"
  selfcontained osx-arm64 "$app/MacOS"
  mkdir -p "$app/Resources"
  sed "s/@VERSION@/$version/g" packaging/macos/Info.plist >"$app/Info.plist"
  printf 'APPL????' >"$app/PkgInfo"
  cp packaging/icons/tarn.icns "$app/Resources/tarn.icns"
  chmod +x "$app/MacOS/tarn"
  notes "$dir"
  tarball "$dir" "$dist/$name.tar.gz"
  echo "release: $dist/$name.tar.gz"
}

for rid in "${platforms[@]}"; do
  case "$rid" in
    linux-x64) linux ;;
    win-x64) windows ;;
    osx-arm64) macos ;;
  esac
done
