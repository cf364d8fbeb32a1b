# Shared by the build-*.sh scripts: where the sources are, the version, and where packages go.
# Sourced, not run. The first argument of a build script names the output folder (default artifacts/packages).
root=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
[ -n "$version" ] || { echo "no <Version> in Directory.Build.props" >&2; exit 1; }
out=${1:-$root/artifacts/packages}
mkdir -p "$out"
out=$(cd "$out" && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# publish RID DIR [extra dotnet publish arguments]: a self-contained Release build of the game
publish() {
  local rid=$1 dir=$2
  shift 2
  rm -rf "$dir"
  dotnet publish "$root/src/Stackway" -c Release -r "$rid" --self-contained -o "$dir" "$@" >"$dir.publish.log" 2>&1 \
    || { tail -n 20 "$dir.publish.log" >&2; echo "dotnet publish for $rid failed (see $dir.publish.log)" >&2; return 1; }
  rm -f "$dir.publish.log"
}
