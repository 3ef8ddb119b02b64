#!/usr/bin/env bash
# Lints the sample game's scripts with luacheck and the generated game/.luacheckrc (the shell's globals
# from the script registry); any warning fails the check.
set -euo pipefail
cd "$(dirname "${BASH_SOURCE[0]}")/../../game"
if ! command -v luacheck >/dev/null; then
    echo "luacheck is not installed (Debian package lua-check)." >&2
    exit 1
fi
luacheck --no-color --codes lua
