#!/usr/bin/env bash
# Builds and starts the game. On a fresh Debian machine it first installs what the game needs.
# Options are passed to the game (see ./run.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
source tools/setup.sh
setup_system_packages
dotnet build App/App.csproj -c Release
exec dotnet App/bin/Release/net10.0/linux-x64/App.dll "$@"
