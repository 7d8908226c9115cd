#!/usr/bin/env bash
# Makes the release packages (Windows zip, macOS application bundle zip, Linux tar.gz) in artifacts/packages.
# Options: --out DIR, --only windows,macos,linux, --keep-work (see tools/Packager).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project tools/Packager -c Release -- "$@"
