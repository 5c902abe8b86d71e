#!/bin/sh
# Makes the Debian package of the game, numbra_VERSION_amd64.deb, in OUT_DIR (default: here):
#   tools/package-deb.sh [OUT_DIR]
# The native program goes under /usr/lib/numbra with /usr/bin/numbra pointing at it: on every
# user's PATH, root's too, which /usr/games is not, so the section is education, not games. The
# icons, the desktop entry and the AppStream metadata go where the desktop looks for them.
# Needs the .NET SDK, a C toolchain (gcc or clang), dpkg-deb and dpkg-shlibdeps (dpkg-dev);
# lintian, where it is installed, checks the package, and an error of its fails the script.
set -eu

root=$(cd "$(dirname "$0")/.." && pwd)
out=$(cd "${1:-.}" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
build=$work/build
pkg=$work/numbra

echo "package-deb: building the native program..." >&2
dotnet publish "$root/app" -c Release -r linux-x64 -p:PublishAot=true -o "$build" -nologo -v quiet >&2
# The version is the one the program carries (the newest release of the metadata).
version=$("$build/numbra" --version | sed -n 's/^numbra //p')
[ -n "$version" ] || { echo "package-deb: the program printed no version" >&2; exit 1; }
metainfo=$root/desktop/org.numbra.Numbra.metainfo.xml
day=$(sed -n "s/.*<release version=\"$version\" date=\"\([0-9-]*\)\".*/\1/p" "$metainfo")
[ -n "$day" ] || { echo "package-deb: the metadata has no date for release $version" >&2; exit 1; }
homepage=$(sed -n 's|.*<url type="homepage">\(.*\)</url>.*|\1|p' "$metainfo")
maintainer='Numbra maintainers <maintainers@users.noreply.c-seed-60958428.example>'

lib=$pkg/usr/lib/numbra
doc=$pkg/usr/share/doc/numbra
mkdir -p "$lib" "$pkg/usr/bin" "$pkg/usr/share/applications" "$pkg/usr/share/metainfo" "$doc" "$pkg/DEBIAN"
# The program and what it loads beside it; debugging symbols stay out.
cp "$build/numbra" "$build"/*.so "$lib/"
cp -R "$build/assets" "$lib/"
strip --strip-unneeded --remove-section=.comment --remove-section=.note "$lib"/*.so
ln -s ../lib/numbra/numbra "$pkg/usr/bin/numbra"
"$build/numbra" --icons "$pkg/usr/share/icons/hicolor"
cp "$root/desktop/numbra.desktop" "$pkg/usr/share/applications/"
cp "$metainfo" "$pkg/usr/share/metainfo/"
cp "$root/desktop/copyright" "$doc/"
cat >"$work/changelog" <<END
numbra ($version) unstable; urgency=medium

  * Release $version; see /usr/share/metainfo/org.numbra.Numbra.metainfo.xml.

 -- $maintainer  $(date -u -R -d "$day")
END
gzip -9n <"$work/changelog" >"$doc/changelog.gz"
# The manual page is the program's own help.
mkdir -p "$pkg/usr/share/man/man6"
{
  printf '.TH NUMBRA 6 %s "Numbra %s"\n.SH NAME\nnumbra \\- mental-arithmetic game against the clock\n.SH DESCRIPTION\n.nf\n' "$day" "$version"
  "$build/numbra" --help | sed 's/\\/\\e/g; s/^[.'"'"']/\\\&&/'
  printf '.fi\n'
} | gzip -9n >"$pkg/usr/share/man/man6/numbra.6.gz"
find "$pkg" -type d -exec chmod 755 {} +
find "$pkg" -type f -exec chmod 644 {} +
chmod 755 "$lib/numbra"

# The libraries the program links against, as dpkg-shlibdeps finds them; then what it opens at
# run time (raylib loads GL, X and the sound library by name), the fonts it looks for, and the
# TLS library for an https leaderboard.
mkdir -p "$work/debian"
printf 'Source: numbra\n\nPackage: numbra\nArchitecture: amd64\n' >"$work/debian/control"
linked=$(cd "$work" && dpkg-shlibdeps -O -e"$lib/numbra" -e"$lib/libraylib.so" -e"$lib/libe_sqlite3.so" 2>/dev/null | sed -n 's/^shlibs:Depends=//p')
cat >"$pkg/DEBIAN/control" <<END
Package: numbra
Version: $version
Architecture: amd64
Maintainer: $maintainer
Installed-Size: $(du -sk --exclude=DEBIAN "$pkg" | cut -f1)
Depends: $linked, libgl1, libgl1-mesa-dri, libglx-mesa0, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6, libxext6, libasound2, fontconfig, fonts-noto-cjk, fonts-dejavu-core
Recommends: libssl3
Section: education
Priority: optional
Homepage: $homepage
Description: mental-arithmetic game against the clock
 Sums appear, and you type the answer on the keypad or the keyboard before
 the clock runs out. Four timed modes, two ladders of stages, a daily run,
 a score board and statistics of every answer; in Chinese or English.
END

(cd "$pkg" && find usr -type f -exec md5sum {} + | sort -k 2 >DEBIAN/md5sums)
chmod 644 "$pkg/DEBIAN/md5sums"

deb=$out/numbra_${version}_amd64.deb
dpkg-deb --root-owner-group -Zxz --build "$pkg" "$deb" >&2
if command -v lintian >/dev/null 2>&1; then
  lintian --fail-on error "$deb" >&2
fi
echo "$deb"
