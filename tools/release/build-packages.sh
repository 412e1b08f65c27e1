#!/usr/bin/env bash
# Builds the release packages: self-contained, single-file, ReadyToRun, Release; one archive per platform,
# named with the version of Directory.Build.props. Needs the .NET SDK, tar and gzip, and zip for Windows and macOS.
#
#   tools/release/build-packages.sh [--out DIR] [RID ...]
#
# RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (all four when none is given). DIR defaults to dist/.
# Exit status: 0 built, 1 a build failed, 2 bad arguments or a missing tool, 3 a runtime pack cannot be restored.
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/dist"
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=()

usage() { sed -n '2,8s/^# \{0,1\}//p' "$0"; }
while [ $# -gt 0 ]; do
  case "$1" in
    --out) [ $# -ge 2 ] || { usage >&2; exit 2; }; out="$2"; shift 2 ;;
    -h|--help) usage; exit 0 ;;
    -*) echo "Unknown option: $1" >&2; usage >&2; exit 2 ;;
    *)
      case " ${all[*]} " in *" $1 "*) rids+=("$1") ;; *) echo "Unknown platform: $1 (one of ${all[*]})" >&2; exit 2 ;; esac
      shift ;;
  esac
done
[ ${#rids[@]} -gt 0 ] || rids=("${all[@]}")

need() { command -v "$1" >/dev/null 2>&1 || { echo "build-packages: $1 is needed ($2)" >&2; exit 2; }; }
need dotnet "the .NET 10 SDK"
need tar "sudo apt-get install tar"
need gzip "sudo apt-get install gzip"
for rid in "${rids[@]}"; do
  case "$rid" in win-*|osx-*) need zip "sudo apt-get install zip" ;; esac
done

version="$(sed -n 's:.*<Version>\([^<]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([-+][0-9A-Za-z.-]+)?$ ]]; then
  echo "build-packages: no usable <Version> in Directory.Build.props (found '$version')" >&2
  exit 2
fi

mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d "${TMPDIR:-/tmp}/mesabank-release.XXXXXX")"
trap 'rm -rf "$work"' EXIT
# Archive entries get the time of the last commit, so two builds of one commit give the same listing.
epoch="$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# One publish; its objects go to the work folder, so the source tree's bin/ and obj/ are never touched.
publish() {
  local rid="$1" r2r="$2" log="$work/publish-$1.log"
  rm -rf "$work/publish/$rid"
  dotnet publish "$root/src/MesaBank.Desktop/MesaBank.Desktop.csproj" -c Release -r "$rid" --self-contained true \
    -p:PublishSingleFile=true -p:PublishReadyToRun="$r2r" -p:DebugType=none -p:DebugSymbols=false \
    -p:DisableTransitiveFrameworkReferenceDownloads=true \
    -nodeReuse:false --artifacts-path "$work/artifacts" -o "$work/publish/$rid" >"$log" 2>&1
}

# The runtime or apphost pack of the platform is missing, or no NuGet source answers at all. A missing crossgen
# pack alone is not this: that platform is then built without ReadyToRun.
unrestorable() {
  grep -Eq "NU1301|(NU1101|NU1102|NU1103|NETSDK1112|NETSDK1083).*Microsoft\.NETCore\.App\.(Runtime|Host)\." "$work/publish-$1.log"
}

stamp() { find "$1" -exec touch -h -d "@$epoch" {} +; }

zip_dir() { # zip_dir PARENT ENTRY ARCHIVE
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -9 -y -@ "$3")
}

for rid in "${rids[@]}"; do
  name="MesaBank-$version-$rid"
  echo "== $name"
  r2r=true
  if ! publish "$rid" true; then
    if unrestorable "$rid"; then
      tail -n 20 "$work/publish-$rid.log" >&2
      echo "build-packages: the runtime pack for $rid cannot be restored from the configured NuGet sources" >&2
      exit 3
    fi
    # ReadyToRun needs crossgen for the target; where it cannot run, the package starts with the JIT alone.
    echo "   ReadyToRun failed for $rid; building it without ReadyToRun (see below)" >&2
    grep -E "error" "$work/publish-$rid.log" | head -n 5 >&2 || true
    r2r=false
    if ! publish "$rid" false; then
      tail -n 30 "$work/publish-$rid.log" >&2
      echo "build-packages: publishing $rid failed" >&2
      exit 1
    fi
  fi
  pub="$work/publish/$rid"
  stage="$work/stage/$rid"
  rm -rf "$stage"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      dir="$stage/$name"
      mkdir -p "$dir"
      cp -R "$pub"/. "$dir/"
      mv "$dir/MesaBank.Desktop" "$dir/MesaBank"
      cp "$root/packaging/linux/mesabank.desktop" "$dir/"
      cp "$root/packaging/linux/install.sh" "$root/packaging/linux/uninstall.sh" "$dir/"
      cp "$root/assets/icons/mesabank-256.png" "$dir/mesabank.png"
      chmod 755 "$dir/MesaBank" "$dir/install.sh" "$dir/uninstall.sh"
      archive="$out/$name.tar.gz"
      stamp "$stage"
      tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$stage" -cf - "$name" | gzip -9n >"$archive.tmp"
      ;;
    win-*)
      dir="$stage/$name"
      mkdir -p "$dir"
      cp -R "$pub"/. "$dir/"
      mv "$dir/MesaBank.Desktop.exe" "$dir/MesaBank.exe"
      archive="$out/$name.zip"
      stamp "$stage"
      rm -f "$archive.tmp"
      zip_dir "$stage" "$name" "$archive.tmp"
      ;;
    osx-*)
      # An app bundle: the executable and its native libraries in Contents/MacOS, assets and icon in Contents/Resources.
      app="$stage/MesaBank.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      cp -R "$pub"/. "$app/MacOS/"
      mv "$app/MacOS/assets" "$app/Resources/assets"
      mv "$app/MacOS/MesaBank.Desktop" "$app/MacOS/MesaBank"
      chmod 755 "$app/MacOS/MesaBank"
      cp "$root/assets/icons/mesabank.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" >"$app/Info.plist"
      printf 'APPL????' >"$app/PkgInfo"
      archive="$out/$name.zip"
      stamp "$stage"
      rm -f "$archive.tmp"
      zip_dir "$stage" "MesaBank.app" "$archive.tmp"
      ;;
  esac
  mv "$archive.tmp" "$archive"
  size=$(stat -c %s "$archive")
  printf '   %s  %s bytes (%s MiB)%s\n' "$(basename "$archive")" "$size" "$(awk "BEGIN { printf \"%.1f\", $size / 1048576 }")" \
    "$([ "$r2r" = true ] || echo ', without ReadyToRun')"
done
echo "Packages in $out"
