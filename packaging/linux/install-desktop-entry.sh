#!/bin/sh
# Adds Knockabout to the desktop's application menu for this user, with its icon, where the game was
# unpacked (run it again after moving the folder). ./install-desktop-entry.sh --remove takes it out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
entry=$data/applications/knockabout.desktop
if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  for icon in "$data"/icons/hicolor/*/apps/knockabout.png; do [ -e "$icon" ] && rm -f "$icon"; done
  echo "Knockabout is out of the application menu (its saved progress is kept in $data/knockabout)."
  exit 0
fi
for dir in "$here"/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/knockabout.png" "$data/icons/hicolor/$size/apps/knockabout.png"
done
mkdir -p "$data/applications"
# The entry names the game by its full path, in quotes so a folder with spaces works; the few characters
# the desktop entry rules would need escaped are refused rather than half-escaped.
case "$here" in
  *'"'*|*'`'*|*'$'*|*'\'*|*'%'*) echo "The folder's path has one of \" \` \$ \\ %; move the game to a plainer folder and run this again." >&2; exit 1 ;;
esac
KNOCKABOUT_EXEC="\"$here/Knockabout\"" awk '/^Exec=/ { print "Exec=" ENVIRON["KNOCKABOUT_EXEC"]; next } { print }' \
  "$here/knockabout.desktop" >"$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Knockabout is in the application menu ($entry)."
