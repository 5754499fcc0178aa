#!/usr/bin/env bash
# Builds the self-contained program for each runtime and packs it into an archive a player unpacks and runs:
#   scripts/release.sh [RID ...]      (default: linux-x64 win-x64 osx-arm64)
# Archives land in artifacts/release/: hatchet-<version>-<rid>.tar.gz, or .zip for Windows. Each holds one folder,
# hatchet-<version>-<rid>/, with the program, raylib's native library beside it, and README.md.
# HATCHET_VERSION sets the version in the names (default: git describe, else "dev"); not VERSION, which MSBuild
# would take as the version of the projects.
set -euo pipefail

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/artifacts/release"
version="${HATCHET_VERSION:-$(git -C "$root" describe --tags --always --dirty 2>/dev/null || echo dev)}"
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

mkdir -p "$out"
failed=()
for rid in "${rids[@]}"; do
  name="hatchet-$version-$rid"
  stage="$out/$name"
  rm -rf "$stage"
  echo "release: $rid"
  # The runtime packs come from NuGet; a runtime whose packs cannot be restored fails alone and is reported.
  if ! dotnet publish "$root/src/desktop" -c Release -r "$rid" -o "$stage" -nologo; then
    failed+=("$rid")
    continue
  fi
  cp "$root/README.md" "$stage/"
  chmod -R a+rX "$stage"
  case "$rid" in
    win-*)
      rm -f "$out/$name.zip"
      (cd "$out" && zip -qr "$name.zip" "$name")
      echo "release: $out/$name.zip" ;;
    *)
      chmod +x "$stage/hatchet"
      tar -C "$out" -czf "$out/$name.tar.gz" "$name"
      echo "release: $out/$name.tar.gz" ;;
  esac
  rm -rf "$stage"
done

if [ ${#failed[@]} -gt 0 ]; then
  echo "release: could not build ${failed[*]}" >&2
  exit 1
fi
