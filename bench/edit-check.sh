#!/usr/bin/env bash
# Checks that `dotnet run --project src/App` always plays what the sources say, in a scratch copy of the repository
# (the sources here are left alone): a file added to the deepest project, a body edited in it, its public surface
# changed, nothing changed, the file removed again, the same for a file of a project that references others, a text of
# the program's own project edited and a resource edited, each followed by one `dotnet run -- --help`.
# Prints one line per step and "edit-check: ok", or the step that played something stale and exits 1.
#   bench/edit-check.sh
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
tar --exclude=bin --exclude=obj --exclude=.git -cf - . | tar -xf - -C "$work"
cd "$work"
export FLOCK_DATA_DIR="$work/data"
marker=src/Engine/EditCheckMarker.cs
write_marker() { # $1: the text it prints, $2: a public member to add (changes the assembly's public surface)
  printf 'namespace Engine;\n\n#pragma warning disable CA2255\npublic static class EditCheckMarker\n{\n    %s\n    [System.Runtime.CompilerServices.ModuleInitializer]\n    internal static void Init() => System.Console.Error.WriteLine("edit-check %s");\n}\n' "${2:-}" "$1" > "$marker"
}
failed=0
step() { # $1: what was done, $2: text expected in the output ("" for none), $3: text that must not be there
  local out
  out=$(dotnet run --project src/App -- --help 2>&1)
  if [[ -n $2 && $out != *"$2"* ]] || [[ -n $3 && $out == *"$3"* ]]; then
    echo "$1: stale (wanted '${2}'${3:+, not '$3'})"; echo "$out" | tail -5; failed=1
  else
    echo "$1: ok"
  fi
}
step "first build" "Usage: Flock" "edit-check"
write_marker one; step "file added" "edit-check one" ""
write_marker two; step "body edited" "edit-check two" "edit-check one"
write_marker three "public static int Added => 3;"; step "public surface changed" "edit-check three" "edit-check two"
step "nothing changed" "edit-check three" ""
rm "$marker"; step "file removed" "Usage: Flock" "edit-check"
# A project that references others (built alone, against the references its last build recorded): `--help` does not
# load it, so the text is looked for in the assembly the program plays.
game_marker=src/Game/EditCheckGameMarker.cs
write_game_marker() { printf 'namespace Trelvo.Runtime;\n\ninternal static class EditCheckGameMarker\n{\n    internal static string Text() => "%s";\n}\n' "$1" > "$game_marker"; }
played_has() { [[ $(strings -e l src/App/bin/r2r/Game.dll) == *"$1"* ]]; }
game_step() { # $1: what was done, $2: text the played assembly holds, $3: text it must not hold
  step "$1" "Usage: Flock" ""
  if { [[ -n $2 ]] && ! played_has "$2"; } || { [[ -n $3 ]] && played_has "$3"; }; then echo "$1: stale assembly in src/App/bin/r2r (wanted '$2'${3:+, not '$3'})"; failed=1; fi
}
write_game_marker edit-check-game-one; game_step "file added to a referencing project" edit-check-game-one ""
write_game_marker edit-check-game-two; game_step "body edited in a referencing project" edit-check-game-two edit-check-game-one
rm "$game_marker"; game_step "file removed from a referencing project" "" edit-check-game-two
sed -i 's/Usage: Flock \[options\]/Usage: Flock [options] (edited)/' src/App/CommandLine.cs
step "program's own text edited" "Usage: Flock [options] (edited)" ""
sheet=Resources/Localization/Sheet.csv
echo "edit-check,x" >> "src/App/$sheet"
step "resource edited" "Usage: Flock" ""
if ! cmp -s "src/App/$sheet" "src/App/bin/r2r/$sheet"; then echo "resource edited: stale copy in src/App/bin/r2r"; failed=1; fi
if [[ $failed -eq 0 ]]; then echo "edit-check: ok"; else echo "edit-check: FAILED"; fi
exit $failed
