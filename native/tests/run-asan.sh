#!/usr/bin/env bash
# Builds libmoonlua with AddressSanitizer into a temp folder and runs the Lua test scripts under
# lua5.3 with the ASan runtime preloaded (the interpreter itself is not instrumented, so leak checks
# are off). Exits non-zero on any failure or sanitizer report.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
build="${MOONLUA_ASAN_BUILD_DIR:-${TMPDIR:-/tmp}/moonlua-asan-$(id -u)}"
cmake -S "$here/.." -B "$build" -DCMAKE_BUILD_TYPE=Debug -DMOONLUA_ASAN=ON >/dev/null || exit 1
cmake --build "$build" -j 4 >/dev/null || exit 1
asan="$(gcc -print-file-name=libasan.so)"
if [ ! -e "$asan" ]; then
  echo "run-asan: the gcc AddressSanitizer runtime was not found" >&2
  exit 1
fi
export MOONLUA_LIB="$build/libmoonlua.so"
export LD_PRELOAD="$asan"
export ASAN_OPTIONS="detect_leaks=0:abort_on_error=1:halt_on_error=1"
exec "$here/run.sh" "$@"
