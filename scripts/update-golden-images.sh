#!/usr/bin/env bash
# Writes tests/golden/NAME.png anew for every demo scene: the frame the golden-image tests compare,
# drawn by the program as it is now. Run it after a change meant to alter a picture, look at what
# changed (git diff --stat tests/golden, and the pictures themselves), and commit the images with it.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
MIRVO_WRITE_GOLDEN=1 dotnet test tests/Desktop.Tests \
  --filter "FullyQualifiedName~GoldenImageTests.The_frame_of_a_demo_scene_matches_its_golden_image"
git status --short -- tests/golden
