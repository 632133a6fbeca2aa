#!/usr/bin/env bash
# Checks that `dotnet run --project src/App` always plays what the sources say, in a scratch copy of the repository
# (the sources here are left alone): a file added to the deepest project, a body edited in it, its public surface
# changed, nothing changed, the file removed again, the same for a file of a project that references others, a text of
# the program's own project edited and a resource edited, each followed by one `dotnet run -- --help`; then what
# the restore reads or wrote: a package added to a referenced project and its version changed there, a referenced
# project's restore result deleted, the package's folder taken out of the package folder, the version set in the
# shared props, and a restore that fails followed by its fix. The packages come from a local feed made here and go
# to a copy of the package folder (NUGET_PACKAGES), so the machine's own folder is left alone.
# Prints one line per step and "edit-check: ok", or the step that played something stale and exits 1.
#   bench/edit-check.sh
set -uo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
pkg=$(mktemp -d)
trap 'rm -rf "$work" "$pkg"' EXIT
tar --exclude=bin --exclude=obj --exclude=.git -cf - . | tar -xf - -C "$work"
# A package of three versions, each saying which it is, in a feed of its own; the scratch copy restores from that
# feed alone, into a copy of the package folder.
mkdir -p "$pkg/src"
printf '<Project Sdk="Microsoft.NET.Sdk">\n  <PropertyGroup>\n    <TargetFramework>net10.0</TargetFramework>\n  </PropertyGroup>\n</Project>\n' > "$pkg/src/EditCheckPkg.csproj"
printf 'namespace EditCheckPkg;\n\npublic static class Info\n{\n    public static string Text => "edit-check-pkg " + typeof(Info).Assembly.GetName().Version!.ToString(3);\n}\n' > "$pkg/src/Info.cs"
cp -a "${NUGET_PACKAGES:-$HOME/.nuget/packages}" "$pkg/packages"
export NUGET_PACKAGES="$pkg/packages"
for v in 1.0.0 1.0.1 1.0.2; do
  dotnet pack "$pkg/src" --nologo -v q -p:Version=$v -o "$pkg/feed" >/dev/null || { echo "edit-check: the test package $v did not pack"; exit 1; }
done
cd "$work"
printf '<?xml version="1.0" encoding="utf-8"?>\n<configuration>\n  <packageSources>\n    <clear />\n    <add key="edit-check" value="%s" />\n  </packageSources>\n</configuration>\n' "$pkg/feed" > nuget.config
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
# What the restore reads or wrote, changed: each restores before the build, so the program plays the package's version.
printf 'namespace Engine;\n\n#pragma warning disable CA2255\npublic static class EditCheckPackageMarker\n{\n    [System.Runtime.CompilerServices.ModuleInitializer]\n    internal static void Init() => System.Console.Error.WriteLine(EditCheckPkg.Info.Text);\n}\n' > src/Engine/EditCheckPackageMarker.cs
sed -i 's|</ItemGroup>|  <PackageVersion Include="EditCheckPkg" Version="1.0.0" />\n  </ItemGroup>|' Directory.Packages.props
sed -i 's|</Project>|  <ItemGroup>\n    <PackageReference Include="EditCheckPkg" />\n  </ItemGroup>\n</Project>|' src/Engine/Engine.csproj
step "package added to a referenced project" "edit-check-pkg 1.0.0" ""
q="'"
sed -i "s|<PackageReference Include=\"EditCheckPkg\" />|<PackageReference Include=\"EditCheckPkg\" VersionOverride=\"\$(EditCheckPkgVersion)\" />|; s|</Project>|  <PropertyGroup>\n    <EditCheckPkgVersion Condition=\"${q}\$(EditCheckPkgVersion)${q} == ${q}${q}\">1.0.1</EditCheckPkgVersion>\n  </PropertyGroup>\n</Project>|" src/Engine/Engine.csproj
step "package version changed in a referenced project" "edit-check-pkg 1.0.1" "edit-check-pkg 1.0.0"
rm src/Engine/obj/project.assets.json
step "restore result of a referenced project deleted" "edit-check-pkg 1.0.1" ""
[[ -f src/Engine/obj/project.assets.json ]] || { echo "restore result of a referenced project deleted: not restored"; failed=1; }
rm -rf "$NUGET_PACKAGES/editcheckpkg/1.0.1"
step "package taken out of the package folder" "edit-check-pkg 1.0.1" ""
[[ -f $NUGET_PACKAGES/editcheckpkg/1.0.1/editcheckpkg.1.0.1.nupkg.sha512 ]] || { echo "package taken out of the package folder: not restored"; failed=1; }
sed -i '0,/<\/PropertyGroup>/s|</PropertyGroup>|  <EditCheckPkgVersion>1.0.2</EditCheckPkgVersion>\n  </PropertyGroup>|' Directory.Build.props
step "package version set in the shared props" "edit-check-pkg 1.0.2" "edit-check-pkg 1.0.1"
step "nothing changed after a restore" "edit-check-pkg 1.0.2" ""
# A restore that fails stops the start, and leaves nothing that skips the next one: run again it fails again, and
# once fixed it restores.
sed -i 's|<EditCheckPkgVersion>1.0.2</EditCheckPkgVersion>|<EditCheckPkgVersion>9.9.9</EditCheckPkgVersion>|' Directory.Build.props
for attempt in "restore failing" "restore failing, run again"; do
  if out=$(dotnet run --project src/App -- --help 2>&1); then
    echo "$attempt: the start went on"; echo "$out" | tail -5; failed=1
  elif [[ $out != *NU1102* ]]; then
    echo "$attempt: failed without the restore's error"; echo "$out" | tail -5; failed=1
  else
    echo "$attempt: ok"
  fi
done
sed -i 's|<EditCheckPkgVersion>9.9.9</EditCheckPkgVersion>|<EditCheckPkgVersion>1.0.2</EditCheckPkgVersion>|' Directory.Build.props
step "failed restore fixed" "edit-check-pkg 1.0.2" ""
if [[ $failed -eq 0 ]]; then echo "edit-check: ok"; else echo "edit-check: FAILED"; fi
exit $failed
