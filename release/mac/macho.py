#!/usr/bin/env python3
"""Reads what the Mac needs to know from Mach-O files, with nothing but Python.

    macho.py info FILE...        one line a Mach-O file: path, architectures, minimum macOS
    macho.py minos DIR           the highest minimum macOS version of every Mach-O file under DIR
    macho.py check DIR ARCH      every Mach-O file under DIR runs on ARCH (arm64 or x86_64);
                                 prints the highest minimum macOS version, exit 1 otherwise

Files that are not Mach-O are skipped. Universal (fat) files are read slice by slice.
"""
import os
import struct
import sys

MH_MAGIC_64 = 0xFEEDFACF
FAT_MAGIC = 0xCAFEBABE
FAT_MAGIC_64 = 0xCAFEBABF
CPU = {0x01000007: "x86_64", 0x0100000C: "arm64", 7: "i386", 12: "arm"}
LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32
PLATFORM_MACOS = 1


def version(v):
    return (v >> 16, (v >> 8) & 0xFF, v & 0xFF)


def slice_info(data, off):
    """(arch, minimum macOS version or None) of the thin Mach-O at off."""
    magic, cputype, _sub, _ftype, ncmds, _size, _flags = struct.unpack_from("<IiiIIII", data, off)
    if magic != MH_MAGIC_64:
        raise ValueError("not a 64-bit little-endian Mach-O slice")
    at = off + 32
    minos = None
    for _ in range(ncmds):
        cmd, cmdsize = struct.unpack_from("<II", data, at)
        if cmd == LC_BUILD_VERSION:
            platform, mino = struct.unpack_from("<II", data, at + 8)
            if platform == PLATFORM_MACOS:
                minos = version(mino)
        elif cmd == LC_VERSION_MIN_MACOSX:
            (mino,) = struct.unpack_from("<I", data, at + 8)
            minos = version(mino)
        if cmdsize == 0:
            break
        at += cmdsize
    return CPU.get(cputype & 0xFFFFFFFF, hex(cputype & 0xFFFFFFFF)), minos


def read(path):
    """[(arch, minos)] for a Mach-O file, None for any other file."""
    with open(path, "rb") as f:
        head = f.read(8)
        if len(head) < 8:
            return None
        (le,) = struct.unpack("<I", head[:4])
        (be,) = struct.unpack(">I", head[:4])
        if le != MH_MAGIC_64 and be not in (FAT_MAGIC, FAT_MAGIC_64):
            return None
        data = head + f.read()
    if le == MH_MAGIC_64:
        return [slice_info(data, 0)]
    (n,) = struct.unpack_from(">I", data, 4)
    out = []
    for i in range(n):
        if be == FAT_MAGIC:
            _cpu, _sub, off, _size, _align = struct.unpack_from(">iiIII", data, 8 + 20 * i)
        else:
            _cpu, _sub, off, _size, _align, _res = struct.unpack_from(">iiQQII", data, 8 + 32 * i)
        out.append(slice_info(data, off))
    return out


def walk(top):
    for d, _dirs, files in os.walk(top):
        for name in sorted(files):
            p = os.path.join(d, name)
            if os.path.isfile(p) and not os.path.islink(p):
                info = read(p)
                if info is not None:
                    yield p, info


def fmt(v):
    return ".".join(str(x) for x in (v if v[2] else v[:2])) if v else "unknown"


def main(argv):
    if len(argv) >= 3 and argv[1] == "info":
        for p in argv[2:]:
            info = read(p)
            print(f"{p}: " + ("not Mach-O" if info is None else ", ".join(f"{a} (macOS {fmt(m)})" for a, m in info)))
        return 0
    if len(argv) == 3 and argv[1] == "minos":
        found = [m for _p, info in walk(argv[2]) for _a, m in info if m]
        if not found:
            print(f"macho.py: no Mach-O file with a minimum macOS version under {argv[2]}", file=sys.stderr)
            return 1
        print(fmt(max(found)))
        return 0
    if len(argv) == 4 and argv[1] == "check":
        bad, found, count = [], [], 0
        for p, info in walk(argv[2]):
            count += 1
            archs = [a for a, _m in info]
            if argv[3] not in archs:
                bad.append(f"{p}: {', '.join(archs)}")
            found += [m for _a, m in info if m]
        if count == 0:
            print(f"macho.py: no Mach-O file under {argv[2]}", file=sys.stderr)
            return 1
        if bad:
            print(f"macho.py: not for {argv[3]}:\n  " + "\n  ".join(bad), file=sys.stderr)
            return 1
        print(fmt(max(found)) if found else "unknown")
        return 0
    print(__doc__.strip(), file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv))
