#!/usr/bin/env bash
# The benchmarks as the player's build runs them: bench/published.sh [BENCHMARK ARGUMENTS...]
#
# `dotnet run` runs the build output, whose code the JIT compiles as it is first called. The released game is
# compiled ahead of time (ReadyToRun, self-contained, one file; scripts/release.sh), which changes the first
# seconds of a process most. This publishes the benchmark program the same way for this machine's platform into
# artifacts/bench-published/ and runs it with the arguments given (the same as after `--` of `dotnet run`), e.g.
#   xvfb-run -a bench/published.sh --heights 9,1000 attempt-window
set -euo pipefail
cd "$(dirname "$0")/.."
case "$(uname -s)-$(uname -m)" in
  Linux-x86_64) rid=linux-x64 ;;
  Linux-aarch64) rid=linux-arm64 ;;
  Darwin-arm64) rid=osx-arm64 ;;
  Darwin-x86_64) rid=osx-x64 ;;
  *) echo "published: no release platform for $(uname -s) $(uname -m)" >&2; exit 2 ;;
esac
out=artifacts/bench-published
# Made anew each time: a single-file publish over an earlier one can leave the native drawing library out.
rm -rf "$out/$rid"
# A build of its own beside the normal one: the platform's restore does not touch bin/ and obj/.
dotnet publish bench/RooftopDrop.Bench/RooftopDrop.Bench.csproj -c Release -r "$rid" --self-contained true \
  --artifacts-path "$out/build" -o "$out/$rid" -nologo -v quiet \
  -p:PublishReadyToRun=true -p:PublishSingleFile=true \
  -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false >&2
# Not exec: the benchmark measures from its own process's start, which must not include the publish.
"$out/$rid/RooftopDrop.Bench" "$@"
