#!/usr/bin/env python3
"""Writes THIRD-PARTY-NOTICES.txt for one published build, from what the build really ships.

    release/notices.py ASSETS RID OUT [--fonts DIR]

ASSETS is the desktop project's obj/project.assets.json right after `dotnet publish -r RID`: every
package whose target for RID carries runtime or native files is listed with its licence (from its
.nuspec) and the licence text (the package's own file, else the standard text of its SPDX
expression), and so is the .NET runtime pack the build was made with (its LICENSE.TXT and
THIRD-PARTY-NOTICES.TXT). Native libraries that a package carries under another licence than its
own (raylib in Raylib-cs, SQLite in SQLitePCLRaw.lib.e_sqlite3) are named in EMBEDDED below.
With --fonts (the game's content/fonts, which every build ships), the fonts there are listed
and their licence files beside them copied in; a font without one stops the build. A package with no licence that can be found stops the build: nothing ships unnamed.
"""
import json
import os
import re
import sys
import xml.etree.ElementTree as ET

MIT = """Permission is hereby granted, free of charge, to any person obtaining a copy of this software and
associated documentation files (the "Software"), to deal in the Software without restriction,
including without limitation the rights to use, copy, modify, merge, publish, distribute,
sublicense, and/or sell copies of the Software, and to permit persons to whom the Software is
furnished to do so, subject to the following conditions:

The above copyright notice and this permission notice shall be included in all copies or
substantial portions of the Software.

THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR IMPLIED, INCLUDING BUT
NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY, FITNESS FOR A PARTICULAR PURPOSE AND
NONINFRINGEMENT. IN NO EVENT SHALL THE AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES
OR OTHER LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM, OUT OF OR IN
CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE SOFTWARE."""

ZLIB = """This software is provided 'as-is', without any express or implied warranty. In no event will the
authors be held liable for any damages arising from the use of this software.

Permission is granted to anyone to use this software for any purpose, including commercial
applications, and to alter it and redistribute it freely, subject to the following restrictions:

  1. The origin of this software must not be misrepresented; you must not claim that you wrote the
     original software. If you use this software in a product, an acknowledgment in the product
     documentation would be appreciated but is not required.
  2. Altered source versions must be plainly marked as such, and must not be misrepresented as
     being the original software.
  3. This notice may not be removed or altered from any source distribution."""

SQLITE_BLESSING = """The author disclaims copyright to this source code. In place of a legal notice, here is a blessing:

    May you do good and not evil.
    May you find forgiveness for yourself and forgive others.
    May you share freely, never taking more than you give."""


def apache():
    # Every Debian system carries the text; the build runs on one.
    with open("/usr/share/common-licenses/Apache-2.0", encoding="utf-8") as f:
        return f.read().strip()


TEXTS = {"MIT": lambda: MIT, "Zlib": lambda: ZLIB, "Apache-2.0": apache}

# Native code inside a package that comes under its own licence, by package id (lower case).
EMBEDDED = {
    "raylib-cs": [
        ("raylib (libraylib / raylib.dll)", "Zlib", "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)"),
        ("GLFW, built into raylib", "Zlib",
         "Copyright (c) 2002-2006 Marcus Geelnard\nCopyright (c) 2006-2019 Camilla Löwy"),
        ("miniaudio, built into raylib", "MIT-0 or public domain", "miniaudio by David Reid"),
        ("stb_image, stb_image_write, stb_truetype, stb_rect_pack, built into raylib", "MIT or public domain",
         "Copyright (c) 2017 Sean Barrett"),
    ],
    "sqlitepclraw.lib.e_sqlite3": [
        ("SQLite (libe_sqlite3 / e_sqlite3.dll)", "public domain", SQLITE_BLESSING),
    ],
}

LICENCE_FILES = re.compile(r"^(licen[cs]e|copying|third-party-notices|thirdpartynotices)(\.(txt|md))?$", re.I)


def die(msg):
    print(f"notices.py: {msg}", file=sys.stderr)
    sys.exit(1)


def read_nuspec(folder):
    specs = [f for f in os.listdir(folder) if f.endswith(".nuspec")]
    if not specs:
        die(f"no .nuspec in {folder}")
    root = ET.parse(os.path.join(folder, specs[0])).getroot()
    meta = {}
    for el in root.iter():
        tag = el.tag.split("}")[-1]
        if tag in ("id", "version", "license", "licenseUrl", "copyright", "projectUrl", "authors") and tag not in meta:
            meta[tag] = (el.text or "").strip()
            if tag == "license":
                meta["licenseType"] = el.get("type", "")
    return meta


def ships(entry):
    """Whether a package's target entry puts files into the published build."""
    for key in ("runtime", "native", "runtimeTargets"):
        for path in entry.get(key, {}):
            if not path.endswith("/_._"):
                return True
    return False


def licence_block(folder, meta):
    """The licence text of a package: its own file when it carries one, else the SPDX text."""
    own = sorted(f for f in os.listdir(folder) if LICENCE_FILES.match(f))
    if meta.get("licenseType") == "file" and meta.get("license"):
        own = [meta["license"]] + [f for f in own if f != meta["license"]]
    if own:
        parts = []
        for f in own:
            with open(os.path.join(folder, f), encoding="utf-8-sig", errors="replace") as fh:
                parts.append(fh.read().strip())
        return "\n\n".join(parts)
    expr = meta.get("license", "") if meta.get("licenseType") == "expression" else ""
    if expr not in TEXTS:
        die(f"{meta.get('id')} {meta.get('version')}: no licence file and no known licence expression ({expr or meta.get('licenseUrl') or 'none'})")
    text = TEXTS[expr]()
    return (meta["copyright"] + "\n\n" + text) if meta.get("copyright") else text


def main(argv):
    args = argv[1:]
    fonts = None
    if "--fonts" in args:
        i = args.index("--fonts")
        fonts = args[i + 1]
        del args[i:i + 2]
    if len(args) != 3:
        die("usage: notices.py ASSETS RID OUT [--fonts DIR]")
    assets_path, rid, out = args
    with open(assets_path, encoding="utf-8") as f:
        assets = json.load(f)
    roots = list(assets["packageFolders"])
    target = next((t for k, t in assets["targets"].items() if k.endswith("/" + rid)), None)
    if target is None:
        die(f"{assets_path} has no target for {rid}: run it right after dotnet publish -r {rid}")

    def folder_of(pid, version):
        for r in roots:
            p = os.path.join(r, pid.lower(), version.lower())
            if os.path.isdir(p):
                return p
        die(f"package {pid} {version} is not in {', '.join(roots)}")

    packages = []
    for key, entry in sorted(target.items(), key=lambda kv: kv[0].lower()):
        if entry.get("type") != "package" or not ships(entry):
            continue
        pid, version = key.split("/", 1)
        packages.append((pid, version))
    # The runtime the self-contained build carries (not in the targets: a download dependency).
    runtime = None
    for fw in assets["project"]["frameworks"].values():
        for dep in fw.get("downloadDependencies", []):
            if dep["name"].lower() == f"microsoft.netcore.app.runtime.{rid}":
                runtime = (dep["name"], dep["version"].strip("[]").split(",")[0].strip())
    if runtime is None:
        die(f"no .NET runtime pack for {rid} in {assets_path} (is the build self-contained?)")

    sections = []
    summary = []
    seen = {}  # licence text -> the first package that carried it

    def body(owner, text):
        if text in seen:
            return f"The same licence text as {seen[text]} above."
        seen[text] = owner
        return text

    for pid, version in [runtime] + packages:
        folder = folder_of(pid, version)
        meta = read_nuspec(folder)
        lic = meta.get("license") or meta.get("licenseUrl") or "see below"
        summary.append(f"  {pid} {version}: {lic}")
        head = f"{pid} {version}" + (f" ({meta['projectUrl']})" if meta.get("projectUrl") else "")
        sections.append(f"{head}\nLicence: {lic}\n\n{body(f'{pid} {version}', licence_block(folder, meta))}")
        for name, elic, notice in EMBEDDED.get(pid.lower(), []):
            summary.append(f"    {name}: {elic}")
            text = TEXTS[elic]() if elic in TEXTS else ""
            sections.append(f"{name}, shipped inside {pid} {version}\nLicence: {elic}\n\n" + body(name, notice + (f"\n\n{text}" if text else "")))

    if fonts and os.path.isdir(fonts):
        names = sorted(os.listdir(fonts))
        font_files = [n for n in names if n.lower().endswith((".ttf", ".otf", ".ttc"))]
        licences = [n for n in names if re.search(r"licen[cs]e|ofl|copying", n, re.I)]
        if font_files and not licences:
            die(f"fonts in {fonts} ship without a licence file")
        for n in licences:
            with open(os.path.join(fonts, n), encoding="utf-8", errors="replace") as fh:
                summary.append(f"  font licence {n}: {', '.join(font_files)}")
                sections.append(f"Fonts {', '.join(font_files)}\n\n{fh.read().strip()}")

    rule = "\n\n" + "=" * 100 + "\n\n"
    text = ("Quillon Drift ships with the following third-party software. The game's own licence is in LICENSE.\n"
            f"This list is made from the packages of the {rid} build.\n\n" + "\n".join(summary)
            + rule + rule.join(sections) + "\n")
    with open(out, "w", encoding="utf-8", newline="\n") as f:
        f.write(text)


if __name__ == "__main__":
    main(sys.argv)
