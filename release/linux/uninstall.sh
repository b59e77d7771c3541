#!/bin/sh
# Removes what install.sh installed: ./uninstall.sh [PREFIX]   (default ~/.local)
# It reads PREFIX/lib/quillon-drift/install-manifest and removes exactly the files listed there,
# then the folders install.sh created, if they are empty. The player's progress
# (~/.local/share/quillon-drift) is not touched.
set -eu

prefix=${1:-${PREFIX:-}}
if [ -z "$prefix" ]; then
  # Run from an installed copy, the prefix is two folders up; else the default.
  here=$(cd "$(dirname "$0")" && pwd)
  if [ -f "$here/install-manifest" ]; then prefix=$(dirname "$(dirname "$here")")
  else prefix=${HOME:?HOME is not set}/.local; fi
fi
case "$prefix" in /*) ;; *) prefix=$(pwd)/$prefix ;; esac
manifest="$prefix/lib/quillon-drift/install-manifest"
[ -f "$manifest" ] || { echo "uninstall.sh: Quillon Drift is not installed under $prefix (no $manifest)" >&2; exit 1; }

# Files first (each must lie inside the prefix), then folders deepest first.
while IFS= read -r line; do
  kind=${line%% *}; path=${line#* }
  case "$path" in "$prefix"/*) ;; *) continue ;; esac
  [ "$kind" = f ] || continue
  [ "$path" = "$manifest" ] && continue
  if [ -e "$path" ] || [ -L "$path" ]; then rm -f "$path"; fi
done <"$manifest"
dirs=$(grep '^d ' "$manifest" | cut -c3- | sort -r)
rm -f "$manifest"
printf '%s\n' "$dirs" | while IFS= read -r d; do
  [ -n "$d" ] || continue
  case "$d" in "$prefix"/*|"$prefix") ;; *) continue ;; esac
  rmdir "$d" 2>/dev/null || true
done
echo "Quillon Drift is removed from $prefix (your progress in ${XDG_DATA_HOME:-\$HOME/.local/share}/quillon-drift is kept)."
