#!/bin/sh
# Removes what install.sh installed: ./uninstall.sh [--prefix DIR | DIR]   (default ~/.local)
# It reads PREFIX/lib/quillon-drift/install-manifest and removes exactly the files listed there,
# then the folders install.sh created, if they are empty. The player's progress
# (~/.local/share/quillon-drift) is not touched.
set -eu

usage() {
  cat <<'EOF'
Usage: uninstall.sh [--prefix DIR | DIR]

Removes what install.sh installed under DIR: exactly the files listed in
DIR/lib/quillon-drift/install-manifest, then the folders it made if they are empty.
Without DIR: $PREFIX, else the prefix this copy was installed under, else ~/.local.
Your progress (~/.local/share/quillon-drift) is kept.

  --prefix DIR   uninstall from DIR (a bare DIR does the same)
  -h, --help     show this help and remove nothing
EOF
}
prefix=
given=
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --prefix|--prefix=*)
      if [ "$1" = --prefix ]; then
        [ $# -ge 2 ] || { echo "uninstall.sh: --prefix needs a folder (try --help)" >&2; exit 2; }
        value=$2; shift 2
      else
        value=${1#--prefix=}; shift
      fi
      case "$value" in -*) echo "uninstall.sh: --prefix needs a folder, not '$value' (try --help)" >&2; exit 2 ;; esac
      ;;
    --) shift; [ $# -gt 0 ] || break; value=$1; shift ;;
    -*) echo "uninstall.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
    *) value=$1; shift ;;
  esac
  [ -z "$given" ] || { echo "uninstall.sh: one prefix only, got '$prefix' and '$value' (try --help)" >&2; exit 2; }
  [ -n "$value" ] || { echo "uninstall.sh: the prefix is empty (try --help)" >&2; exit 2; }
  given=1; prefix=$value
done
[ -n "$prefix" ] || prefix=${PREFIX:-}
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
