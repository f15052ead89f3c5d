#!/usr/bin/env python3
"""Helpers of tools/package.sh that the usual command-line tools do not cover everywhere:

    pack.py zip DIR OUT.zip        DIR (its folder name first in every entry) into a zip that keeps the
                                   executable bits, which macOS and Linux unzip tools restore
    pack.py macos-min FILE...      the newest minimum macOS version any of the Mach-O files asks for
"""
import os
import stat
import struct
import sys
import zipfile

# Zip entries carry this fixed time, so the same build gives the same archive.
STAMP = (2020, 1, 1, 0, 0, 0)


def zip_tree(folder, out):
    folder = os.path.abspath(folder)
    parent = os.path.dirname(folder)
    with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
        for root, dirs, files in os.walk(folder):
            dirs.sort()
            rel_root = os.path.relpath(root, parent)
            info = zipfile.ZipInfo(rel_root.replace(os.sep, "/") + "/", STAMP)
            info.external_attr = (stat.S_IFDIR | 0o755) << 16 | 0x10
            z.writestr(info, b"")
            for name in sorted(files):
                path = os.path.join(root, name)
                mode = 0o755 if os.stat(path).st_mode & stat.S_IXUSR else 0o644
                info = zipfile.ZipInfo(os.path.join(rel_root, name).replace(os.sep, "/"), STAMP)
                info.external_attr = (stat.S_IFREG | mode) << 16
                info.compress_type = zipfile.ZIP_DEFLATED
                info.create_system = 3  # Unix, so the mode above is read back
                with open(path, "rb") as f:
                    z.writestr(info, f.read())


LC_VERSION_MIN_MACOSX = 0x24
LC_BUILD_VERSION = 0x32


def macos_min(path):
    """(major, minor) a thin 64-bit Mach-O file needs, or None when it is no such file."""
    with open(path, "rb") as f:
        data = f.read()
    if len(data) < 32 or struct.unpack_from("<I", data, 0)[0] != 0xFEEDFACF:
        return None
    count = struct.unpack_from("<I", data, 16)[0]
    pos = 32
    for _ in range(count):
        cmd, size = struct.unpack_from("<II", data, pos)
        if cmd == LC_BUILD_VERSION:
            v = struct.unpack_from("<I", data, pos + 12)[0]
            return v >> 16, (v >> 8) & 255
        if cmd == LC_VERSION_MIN_MACOSX:
            v = struct.unpack_from("<I", data, pos + 8)[0]
            return v >> 16, (v >> 8) & 255
        pos += size
    return None


def main(argv):
    if len(argv) == 3 and argv[0] == "zip":
        zip_tree(argv[1], argv[2])
        return 0
    if len(argv) >= 2 and argv[0] == "macos-min":
        found = [v for v in (macos_min(p) for p in argv[1:]) if v is not None]
        if not found:
            print("pack.py: no Mach-O file among " + " ".join(argv[1:]), file=sys.stderr)
            return 1
        print("%d.%d" % max(found))
        return 0
    print(__doc__.strip(), file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
