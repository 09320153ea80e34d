#!/usr/bin/env bash
# Builds and starts the game. On a fresh Debian machine it first installs what the game needs.
# It builds the game's content into the patch folder (build/cdn) that the game's own patch server serves,
# signed with a key of this machine's own (build/keys, made on the first run), so the game patches itself at
# start as it would from the CDN. Options go to the game (./run.sh --help).
set -euo pipefail
cd "$(dirname "$0")"
source tools/setup.sh
setup_system_packages
dotnet build Game.Rpg.sln -c Release
# The game compiled ahead of time into build/app: it starts without compiling its own code first.
dotnet publish App/App.csproj -c Release --no-build -o build/app
dotnet tools/ContentBuild/bin/Release/net10.0/linux-x64/ContentBuild.dll Content build/cdn
export RPG_CDN_FOLDER="${RPG_CDN_FOLDER:-$PWD/build/cdn}"
# The content build signs the patch manifest with its key in build/keys; the game checks it with the public half.
if [ -z "${RPG_CDN_MANIFEST_KEY:-}" ] && [ -f build/keys/manifest-signing.pem.pub ]; then
  RPG_CDN_MANIFEST_KEY="$(cat build/keys/manifest-signing.pem.pub)"
  export RPG_CDN_MANIFEST_KEY
fi
# A database server runs the server garbage collector (the game keeps the workstation one): see ServerCollector.
for arg in "$@"; do
  if [ "$arg" = --db-server ]; then
    export DOTNET_gcServer="${DOTNET_gcServer:-1}" DOTNET_GCDynamicAdaptationMode="${DOTNET_GCDynamicAdaptationMode:-1}"
  fi
done
exec dotnet build/app/App.dll "$@"
