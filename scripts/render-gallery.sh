#!/usr/bin/env bash
# Renders the README's gallery: one picture per demo scene into docs/images/NAME.png, the same
# moment the golden-image tests compare (frame 16 of 0.25 s steps), at 960x540. The scenes are those
# with a golden image in tests/golden/.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build app -c Release
mkdir -p docs/images
for golden in tests/golden/*.png; do
  scene="$(basename "$golden" .png)"
  echo "rendering $scene"
  dotnet run --project app -c Release --no-build -- --headless --scene "$scene" \
    --fixed-step 0.25 --frames 16 --size 960x540 --screenshot "docs/images/$scene.png" > /dev/null
done
git status --short -- docs/images
