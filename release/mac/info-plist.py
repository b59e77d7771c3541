#!/usr/bin/env python3
"""Writes the app bundle's Info.plist and PkgInfo:  info-plist.py CONTENTS_DIR VERSION MIN_MACOS

MIN_MACOS is the highest minimum version of the Mach-O files inside (macho.py minos), so Finder
refuses the app on an older macOS with its own message instead of a crash at start.
"""
import os
import plistlib
import sys

APP_ID = "io.github.quillondrift.QuillonDrift"


def main(argv):
    if len(argv) != 4:
        print(__doc__.strip(), file=sys.stderr)
        return 2
    contents, version, minos = argv[1:]
    info = {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "Quillon Drift",
        "CFBundleExecutable": "quillon-drift",
        "CFBundleIconFile": "quillon-drift.icns",
        "CFBundleIdentifier": APP_ID,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": "Quillon Drift",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        "LSMinimumSystemVersion": minos,
        "NSHighResolutionCapable": True,
        "NSHumanReadableCopyright": "Copyright (c) 2026-2027 The Quillon Drift developers. MIT licence.",
    }
    with open(os.path.join(contents, "Info.plist"), "wb") as f:
        plistlib.dump(info, f, fmt=plistlib.FMT_XML, sort_keys=True)
    with open(os.path.join(contents, "PkgInfo"), "w", encoding="ascii", newline="\n") as f:
        f.write("APPL????")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv))
