#!/usr/bin/env bash
# Makes the three release archives and checks them as a player's system would read them: the linux menu
# entry and metainfo, the Windows program's icon and version, the macOS bundle, the licences and notices
# in each, and SHA256SUMS. .ci/run does the same as part of the whole test run.
# Usage: tools/release-check.sh
set -euo pipefail
cd "$(dirname "$0")/.."
bash tools/release.sh
TUGOFWAR_RELEASE_ARCHIVES="$PWD/artifacts" dotnet test --project tests/Packaging.Tests
