#!/usr/bin/env bash
# Builds libmoonlua into a temp folder (unless MOONLUA_LIB names a built one) and runs every Lua test
# script, or the scripts given as arguments, under lua5.3. Exits non-zero on any failure.
set -uo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
if [ -z "${MOONLUA_LIB:-}" ]; then
  build="${MOONLUA_BUILD_DIR:-${TMPDIR:-/tmp}/moonlua-tests-$(id -u)}"
  cmake -S "$here/.." -B "$build" -DCMAKE_BUILD_TYPE=Release >/dev/null || exit 1
  cmake --build "$build" -j 4 >/dev/null || exit 1
  export MOONLUA_LIB="$build/libmoonlua.so"
fi
export LUA_PATH="$here/?.lua;;"
status=0
scripts=("$@")
[ ${#scripts[@]} -eq 0 ] && scripts=("$here"/*_test.lua)
for script in "${scripts[@]}"; do
  echo "== $(basename "$script")"
  (cd "$here" && lua5.3 "$script") || status=1
done
exit $status
