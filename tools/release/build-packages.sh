#!/usr/bin/env bash
# Builds the release packages: self-contained, Release, linux-x64 compiled ahead of time (else ReadyToRun), the others
# single-file and ReadyToRun; one archive per platform named with the version of Directory.Build.props, for Linux a
# .deb, for Windows an installer. Needs the .NET SDK, tar and gzip; dpkg-deb for Linux and gcc or clang to link it;
# zip for Windows and macOS; makensis (Debian's nsis) for Windows.
#
#   tools/release/build-packages.sh [--out DIR] [RID ...]
#
# RIDs: linux-x64 win-x64 osx-arm64 osx-x64 (all four when none is given). DIR defaults to dist/.
# Exit status: 0 built, 1 a build or a package check failed, 2 bad arguments or a missing tool, 3 a runtime pack
# cannot be restored.
set -euo pipefail

root="$(cd "$(dirname "$0")/../.." && pwd)"
out="$root/dist"
all=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=()

usage() { sed -n '2,9s/^# \{0,1\}//p' "$0"; }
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
  case "$rid" in linux-*) need dpkg-deb "sudo apt-get install dpkg" ;; esac
  case "$rid" in win-*) need makensis "sudo apt-get install nsis" ;; esac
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
# MODE: aot (compiled ahead of time, one native executable), r2r (single file, ReadyToRun) or jit (single file).
publish() {
  local rid="$1" mode="$2" log="$work/publish-$1.log" how
  case "$mode" in
    aot) how=(-p:PublishAot=true) ;;
    r2r) how=(-p:PublishSingleFile=true -p:PublishReadyToRun=true) ;;
    *) how=(-p:PublishSingleFile=true -p:PublishReadyToRun=false) ;;
  esac
  rm -rf "$work/publish/$rid"
  dotnet publish "$root/src/MesaBank.Desktop/MesaBank.Desktop.csproj" -c Release -r "$rid" --self-contained true \
    "${how[@]}" -p:DebugType=none -p:DebugSymbols=false \
    -p:DisableTransitiveFrameworkReferenceDownloads=true \
    -nodeReuse:false --artifacts-path "$work/artifacts" -o "$work/publish/$rid" >"$log" 2>&1
}

# The runtime or apphost pack of the platform is missing, or no NuGet source answers at all. A missing crossgen
# pack alone is not this: that platform is then built without ReadyToRun.
unrestorable() {
  grep -Eq "NU1301|(NU1101|NU1102|NU1103|NETSDK1112|NETSDK1083).*Microsoft\.NETCore\.App\.(Runtime|Host)\." "$work/publish-$1.log"
}

stamp() { find "$1" -exec touch -h -d "@$epoch" {} +; }

# One reverse-DNS ID names the desktop entry, the icon, the metainfo and the window (WindowIcon.AppId).
appid=org.mesabank.MesaBank
icon_sizes="48 64 128 256 512"
release_date="$(date -u -d "@$epoch" +%Y-%m-%d)"
# Where the software centres fetch the metainfo's screenshots: the pictures of docs/screenshots, published there.
screenshots_url="${MESABANK_SCREENSHOTS_URL:-https://mesabank.org/screenshots}"
screenshots=(
  "match-01-main-menu.png|O menu principal"
  "game-machine.png|A maquininha de cartão de cada operação"
  "match-22-receipt-pay-player.png|O comprovante de um pagamento a outro jogador"
  "match-14-auction-running.png|O leilão de títulos com o preço caindo"
  "match-28-statement.png|O extrato de um jogador"
  "history-six-chart.png|Os saldos de seis jogadores ao longo da partida"
)

metainfo() { # metainfo > FILE: the AppStream entry of this version
  local shots="" first=1 entry file caption
  for entry in "${screenshots[@]}"; do
    file="${entry%%|*}"; caption="${entry#*|}"
    [ -f "$root/docs/screenshots/$file" ] || { echo "build-packages: docs/screenshots/$file is named in the metainfo but missing" >&2; exit 1; }
    if [ $first = 1 ]; then shots+="    <screenshot type=\"default\">"$'\n'; else shots+="    <screenshot>"$'\n'; fi
    shots+="      <caption>$caption</caption>"$'\n'
    shots+="      <image>$screenshots_url/$file</image>"$'\n'
    shots+="    </screenshot>"$'\n'
    first=0
  done
  local body
  body="$(sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$release_date/g" "$root/packaging/linux/$appid.metainfo.xml")"
  body="${body//@SCREENSHOTS@/${shots%$'\n'}}"
  printf '%s\n' "$body" | grep -v '^<!-- .*build-packages.sh. -->$'
}

# The Debian package: the app in /usr/lib/mesabank, the mesabank command, the menu entry, the icons, the metainfo,
# its copyright, changelog and manual page.
build_deb() { # build_deb APPDIR DEB
  local from="$1" deb="$2" d="$work/deb" lib s size
  rm -rf "$d"
  mkdir -p "$d/DEBIAN" "$d/usr/lib/mesabank" "$d/usr/games" "$d/usr/share/applications" "$d/usr/share/metainfo" \
    "$d/usr/share/doc/mesabank" "$d/usr/share/man/man6"
  cp -R "$from/MesaBank" "$from/assets" "$d/usr/lib/mesabank/"
  for lib in "$from"/*.so "$from"/*.so.*; do if [ -e "$lib" ]; then cp "$lib" "$d/usr/lib/mesabank/"; fi; done
  # A game's command lives in /usr/games, which Debian's and Ubuntu's PATH hold.
  ln -s ../lib/mesabank/MesaBank "$d/usr/games/mesabank"
  cp "$root/packaging/linux/$appid.desktop" "$d/usr/share/applications/"
  metainfo >"$d/usr/share/metainfo/$appid.metainfo.xml"
  for s in $icon_sizes; do
    mkdir -p "$d/usr/share/icons/hicolor/${s}x$s/apps"
    cp "$root/assets/icons/mesabank-$s.png" "$d/usr/share/icons/hicolor/${s}x$s/apps/$appid.png"
  done
  mkdir -p "$d/usr/share/icons/hicolor/scalable/apps"
  cp "$root/assets/icons/mesabank.svg" "$d/usr/share/icons/hicolor/scalable/apps/$appid.svg"
  cp "$root/packaging/linux/copyright" "$d/usr/share/doc/mesabank/copyright"
  printf 'mesabank (%s) unstable; urgency=medium\n\n  * MesaBank %s.\n\n -- %s  %s\n' \
    "$version" "$version" "$maintainer" "$(date -u -R -d "@$epoch")" | gzip -9n >"$d/usr/share/doc/mesabank/changelog.gz"
  sed "s/@VERSION@/$version/g" "$root/packaging/linux/mesabank.6" | gzip -9n >"$d/usr/share/man/man6/mesabank.6.gz"
  find "$d" -type d -exec chmod 755 {} +
  find "$d" -type f -exec chmod 644 {} +
  chmod 755 "$d/usr/lib/mesabank/MesaBank"
  size="$(du -sk --exclude=DEBIAN "$d" | cut -f1)"
  cat >"$d/DEBIAN/control" <<CONTROL
Package: mesabank
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $size
Depends: libc6 (>= 2.31), libgcc-s1, libstdc++6, libicu72 | libicu74 | libicu76 | libicu70 | libicu71 | libicu73 | libicu75 | libicu77, libgl1, libegl1, libx11-6, libxext6, libxrandr2, libxcursor1, libxi6, libxfixes3, libxss1, libxkbcommon0, fontconfig, fonts-dejavu-core
Recommends: libgl1-mesa-dri, libasound2 | libasound2t64
Section: games
Priority: optional
Homepage: https://mesabank.org/
Description: electronic bank of a property-trading board game
 MesaBank replaces the paper money of a property-trading board game: a laptop
 or tablet lies beside the board and every payment, deposit, transfer between
 players, mortgage and retrieval of a title deed is entered on a card machine
 drawn on the screen. The bank keeps every balance and statement, saves the
 match after every operation and offers to resume it at the next start.
 .
 All its texts are in Brazilian Portuguese.
CONTROL
  (cd "$d" && find usr -type f | LC_ALL=C sort | xargs -d '\n' md5sum) >"$d/DEBIAN/md5sums"
  chmod 644 "$d/DEBIAN/control" "$d/DEBIAN/md5sums"
  stamp "$d"
  SOURCE_DATE_EPOCH="$epoch" dpkg-deb --root-owner-group -Zxz --build "$d" "$deb" >/dev/null
}
maintainer="${MESABANK_MAINTAINER:-MesaBank <pacotes@mesabank.org>}"

# The checks of Debian's own tools, where they are installed (.ci/run installs them). Each tag left silent is
# explained; anything else they report fails the build.
check_linux() { # check_linux DEB
  local deb="$1" d="$work/deb" out failed=0
  if command -v desktop-file-validate >/dev/null; then
    out="$(desktop-file-validate "$d/usr/share/applications/$appid.desktop" 2>&1)" || failed=1
    [ -z "$out" ] || { echo "$out" >&2; failed=1; }
  else echo "   desktop-file-validate not installed (desktop-file-utils): the menu entry was not checked" >&2; fi
  if command -v appstreamcli >/dev/null; then
    out="$(appstreamcli validate --no-net --no-color "$d/usr/share/metainfo/$appid.metainfo.xml" 2>&1)" || { echo "$out" >&2; failed=1; }
  else echo "   appstreamcli not installed (appstream): the metainfo was not checked" >&2; fi
  if command -v lintian >/dev/null; then
    # What lintian says of this package and is so on purpose:
    #  embedded-library (zlib, in the executable): the .NET runtime is self-contained and carries its own zlib-ng;
    #  unstripped-binary-or-object (libSDL3.so): SDL's library ships byte for byte as its NuGet package has it,
    #   the one the tests ran against.
    # appstreamcli notes (infos, not warnings): "unknown-tag developer" from validators before AppStream 1.0, which
    # made <developer> the tag to use; with --pedantic, "cid-contains-uppercase-letter": the ID is the one the macOS
    # bundle already had, kept so that one ID names the app everywhere.
    local suppress="embedded-library,unstripped-binary-or-object"
    out="$(lintian --tag-display-limit 0 --suppress-tags "$suppress" "$deb" 2>&1)" || true
    if printf '%s\n' "$out" | grep -Eq '^[EW]: '; then echo "$out" >&2; failed=1; fi
  else echo "   lintian not installed: the .deb was not checked" >&2; fi
  return $failed
}

# The Windows installer (NSIS): the zip's files, one File line each, and the same list backwards to uninstall.
build_installer() { # build_installer APPDIR EXE
  local from="$1" exe="$2" n="$work/nsis" f dir4 v4
  rm -rf "$n"
  mkdir -p "$n"
  (cd "$from" && find . -mindepth 1 -type d | LC_ALL=C sort) | sed 's:^\./::' >"$n/dirs"
  (cd "$from" && find . -type f | LC_ALL=C sort) | sed 's:^\./::' >"$n/files"
  {
    echo 'SetOutPath "$INSTDIR"'
    while IFS= read -r f; do
      case "$f" in */*) echo "SetOutPath \"\$INSTDIR\\$(dirname "$f" | tr / '\\')\"" ;; *) echo 'SetOutPath "$INSTDIR"' ;; esac
      echo "File \"/oname=$(basename "$f")\" \"$from/$f\""
    done <"$n/files"
    echo 'SetOutPath "$INSTDIR"'
  } >"$n/files.nsh"
  {
    while IFS= read -r f; do echo "Delete \"\$INSTDIR\\$(printf '%s' "$f" | tr / '\\')\""; done <"$n/files"
    LC_ALL=C sort -r "$n/dirs" | while IFS= read -r f; do echo "RMDir \"\$INSTDIR\\$(printf '%s' "$f" | tr / '\\')\""; done
  } >"$n/unfiles.nsh"
  v4="${version%%[-+]*}.0"
  makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DVERSION4="$v4" -DSOURCE="$from" -DICON="$root/assets/icons/mesabank.ico" \
    -DFILES="$n/files.nsh" -DUNFILES="$n/unfiles.nsh" -DSIZEKB="$(du -sk "$from" | cut -f1)" -DOUTFILE="$exe" \
    "$root/packaging/windows/MesaBank.nsi" >"$n/makensis.log" 2>&1 || { cat "$n/makensis.log" >&2; echo "build-packages: makensis failed" >&2; exit 1; }
  touch -d "@$epoch" "$exe"
}

zip_dir() { # zip_dir PARENT ENTRY ARCHIVE
  (cd "$1" && find "$2" | LC_ALL=C sort | zip -q -X -9 -y -@ "$3")
}

for rid in "${rids[@]}"; do
  name="MesaBank-$version-$rid"
  echo "== $name"
  # Linux is compiled ahead of time (it starts sooner and takes less memory; the compiler needs this platform's
  # own linker, so the other platforms cannot be cross-compiled): where that fails, ReadyToRun as elsewhere.
  case "$rid" in linux-x64) mode=aot ;; *) mode=r2r ;; esac
  if [ "$mode" = aot ] && ! publish "$rid" aot; then
    if unrestorable "$rid"; then
      tail -n 20 "$work/publish-$rid.log" >&2
      echo "build-packages: the runtime pack for $rid cannot be restored from the configured NuGet sources" >&2
      exit 3
    fi
    echo "   The ahead-of-time build failed for $rid; building it with ReadyToRun (see below)" >&2
    grep -E "error" "$work/publish-$rid.log" | head -n 5 >&2 || true
    mode=r2r
  fi
  if [ "$mode" = r2r ] && ! publish "$rid" r2r; then
    if unrestorable "$rid"; then
      tail -n 20 "$work/publish-$rid.log" >&2
      echo "build-packages: the runtime pack for $rid cannot be restored from the configured NuGet sources" >&2
      exit 3
    fi
    # ReadyToRun needs crossgen for the target; where it cannot run, the package starts with the JIT alone.
    echo "   ReadyToRun failed for $rid; building it without ReadyToRun (see below)" >&2
    grep -E "error" "$work/publish-$rid.log" | head -n 5 >&2 || true
    mode=jit
    if ! publish "$rid" jit; then
      tail -n 30 "$work/publish-$rid.log" >&2
      echo "build-packages: publishing $rid failed" >&2
      exit 1
    fi
  fi
  pub="$work/publish/$rid"
  stage="$work/stage/$rid"
  extra=""
  rm -rf "$stage"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      dir="$stage/$name"
      mkdir -p "$dir"
      cp -R "$pub"/. "$dir/"
      mv "$dir/MesaBank.Desktop" "$dir/MesaBank"
      cp "$root/packaging/linux/$appid.desktop" "$dir/"
      metainfo >"$dir/$appid.metainfo.xml"
      cp "$root/packaging/linux/install.sh" "$root/packaging/linux/uninstall.sh" "$dir/"
      chmod 755 "$dir/MesaBank" "$dir/install.sh" "$dir/uninstall.sh"
      archive="$out/$name.tar.gz"
      stamp "$stage"
      tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" -C "$stage" -cf - "$name" | gzip -9n >"$archive.tmp"
      extra="$out/mesabank_${version}_amd64.deb"
      build_deb "$dir" "$extra.tmp"
      check_linux "$extra.tmp" || { rm -f "$extra.tmp" "$archive.tmp"; echo "build-packages: the Linux package's checks failed (above)" >&2; exit 1; }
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
      extra="$out/$name-setup.exe"
      build_installer "$dir" "$extra.tmp"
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
  [ -z "$extra" ] || mv "$extra.tmp" "$extra"
  made=("$archive")
  [ -z "$extra" ] || made+=("$extra")
  for built in "${made[@]}"; do
    size=$(stat -c %s "$built")
    printf '   %s  %s bytes (%s MiB)%s\n' "$(basename "$built")" "$size" "$(awk "BEGIN { printf \"%.1f\", $size / 1048576 }")" \
      "$(case "$mode" in aot) echo ', compiled ahead of time' ;; jit) echo ', without ReadyToRun' ;; esac)"
  done
done
echo "Packages in $out"
