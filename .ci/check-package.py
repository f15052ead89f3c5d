#!/usr/bin/env python3
"""check-package.py ARCHIVE VERSION: checks what a release package holds, without running it.

Every package: one top folder reelkeep-VERSION-RID, README.txt naming the version, the licences folder
with the font's licence, the content folder beside the program. Then by platform:
  linux-x64  the start script and the program are executable, the .desktop file names them, a PNG icon
  win-x64    Reelkeep.exe is a windowed (GUI) program with an icon group among its resources
  osx-*      Reelkeep.app: an Info.plist whose program and icon are in the bundle, the program
             executable in the zip, and every Apple silicon Mach-O file signed (it runs no unsigned code)
Prints one line per package and exits 1 with the faults found.
"""
import io
import os
import plistlib
import re
import stat
import struct
import subprocess
import sys
import tarfile
import tempfile
import zipfile


def entries(archive):
    """{path: (mode, bytes)} of every file in a tar.gz or zip."""
    out = {}
    if archive.endswith(".tar.gz"):
        with tarfile.open(archive) as t:
            for m in t.getmembers():
                if m.isfile():
                    out[m.name] = (m.mode, t.extractfile(m).read())
    else:
        with zipfile.ZipFile(archive) as z:
            for i in z.infolist():
                if not i.is_dir():
                    out[i.filename] = ((i.external_attr >> 16) & 0o7777, z.read(i))
    return out


def pe_subsystem(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return None
    return struct.unpack_from("<H", data, pe + 24 + 68)[0]


def macho_signed(data):
    """Whether an Apple silicon Mach-O file carries a code signature; None for any other file."""
    if len(data) < 32 or struct.unpack_from("<II", data, 0) != (0xFEEDFACF, 0x0100000C):
        return None
    count, pos = struct.unpack_from("<I", data, 16)[0], 32
    for _ in range(count):
        cmd, size = struct.unpack_from("<II", data, pos)
        if cmd == 0x1D:  # LC_CODE_SIGNATURE
            return True
        pos += size
    return False


ICNS_SIZES = {b"icp4": 16, b"icp5": 32, b"icp6": 64, b"ic07": 128, b"ic08": 256, b"ic09": 512, b"ic10": 1024,
              b"ic11": 32, b"ic12": 64, b"ic13": 256, b"ic14": 512}


def icns_faults(data):
    """What is wrong with an .icns file of PNG entries: its lengths, and each entry's size for its type."""
    if data[:4] != b"icns" or struct.unpack_from(">I", data, 4)[0] != len(data):
        return ["the bundle icon is not an .icns file of its stated length"]
    faults, pos, largest = [], 8, 0
    while pos < len(data):
        kind, length = struct.unpack_from(">4sI", data, pos)
        body = data[pos + 8:pos + length]
        if length < 8 or pos + length > len(data):
            return [f"the bundle icon's entry {kind!r} runs past the file"]
        if kind in ICNS_SIZES:
            if body[:8] != b"\x89PNG\r\n\x1a\n":
                faults.append(f"the bundle icon's entry {kind.decode()} is no PNG")
            else:
                w, h = struct.unpack_from(">II", body, 16)
                if (w, h) != (ICNS_SIZES[kind],) * 2:
                    faults.append(f"the bundle icon's entry {kind.decode()} is {w}x{h}, not {ICNS_SIZES[kind]}")
                largest = max(largest, w)
        pos += length
    if largest < 512:
        faults.append(f"the bundle icon's largest picture is {largest} pixels, less than 512")
    return faults


def check(archive, version):
    name = os.path.basename(archive)
    m = re.fullmatch(r"reelkeep-(.+)-(linux-x64|win-x64|osx-arm64|osx-x64)\.(tar\.gz|zip)", name)
    if not m:
        return [f"{name}: not a package name"]
    if m.group(1) != version:
        return [f"{name}: version {m.group(1)}, expected {version}"]
    rid = m.group(2)
    top = f"reelkeep-{version}-{rid}/"
    files = entries(archive)
    faults = []

    def need(path, what):
        if top + path not in files:
            faults.append(f"{name}: no {what} ({path})")
            return None
        return files[top + path]

    outside = [p for p in files if not p.startswith(top)]
    if outside:
        faults.append(f"{name}: {len(outside)} files outside {top}, the first {outside[0]}")
    readme = need("README.txt", "README.txt")
    if readme and version.encode() not in readme[1]:
        faults.append(f"{name}: README.txt does not name version {version}")
    need("licences/Fonts-OFL.txt", "font licence")
    need("licences/raylib.txt", "raylib licence")
    need("licences/dotnet-LICENSE.TXT", ".NET runtime licence")

    game = {"linux-x64": "game/", "win-x64": ""}.get(rid, "Reelkeep.app/Contents/MacOS/")
    need(game + "content/_Configuration/GameplayConfiguration.json", "content folder beside the program")
    need(game + "content/Icons/Reelkeep.png", "window icon art")

    if rid == "linux-x64":
        for path in ("reelkeep", game + "Reelkeep"):
            f = need(path, "program")
            if f and not f[0] & stat.S_IXUSR:
                faults.append(f"{name}: {path} is not executable")
        desktop = need("reelkeep.desktop", ".desktop file")
        if desktop:
            text = desktop[1].decode()
            for line in ("[Desktop Entry]", "Type=Application", "Exec=reelkeep", "Icon=reelkeep"):
                if line not in text:
                    faults.append(f"{name}: reelkeep.desktop lacks '{line}'")
        icon = need("reelkeep.png", "PNG icon")
        if icon and icon[1][:8] != b"\x89PNG\r\n\x1a\n":
            faults.append(f"{name}: reelkeep.png is not a PNG")
    elif rid == "win-x64":
        exe = need("Reelkeep.exe", "Reelkeep.exe")
        if exe:
            if pe_subsystem(exe[1]) != 2:
                faults.append(f"{name}: Reelkeep.exe is not a windowed program (subsystem {pe_subsystem(exe[1])})")
            with tempfile.NamedTemporaryFile(suffix=".exe") as t:
                t.write(exe[1])
                t.flush()
                listing = subprocess.run(["wrestool", "-l", t.name], capture_output=True, text=True).stdout
            if "type=group_icon" not in listing:
                faults.append(f"{name}: Reelkeep.exe has no icon among its resources")
        if readme and b"\r\n" not in readme[1]:
            faults.append(f"{name}: README.txt has no Windows line endings")
    else:
        plist = need("Reelkeep.app/Contents/Info.plist", "Info.plist")
        if plist:
            info = plistlib.load(io.BytesIO(plist[1]))
            exe = need("Reelkeep.app/Contents/MacOS/" + info.get("CFBundleExecutable", "?"), "bundle program")
            if exe and not exe[0] & stat.S_IXUSR:
                faults.append(f"{name}: the bundle program is not executable in the zip")
            icns = need("Reelkeep.app/Contents/Resources/" + info.get("CFBundleIconFile", "?"), "bundle icon")
            if icns:
                faults.extend(f"{name}: {f}" for f in icns_faults(icns[1]))
            if info.get("CFBundleShortVersionString") != version.split("-")[0]:
                faults.append(f"{name}: Info.plist has version {info.get('CFBundleShortVersionString')}")
            if not re.fullmatch(r"\d+\.\d+", info.get("LSMinimumSystemVersion", "")):
                faults.append(f"{name}: Info.plist has no minimum macOS version")
        for path, (_, data) in files.items():
            if path.startswith(top + game) and macho_signed(data) is False:
                faults.append(f"{name}: {path[len(top):]} is not signed")
    if not faults:
        print(f"package check: {name} ({len(files)} files) is complete")
    return faults


def main(argv):
    if len(argv) != 2:
        print("usage: check-package.py ARCHIVE VERSION", file=sys.stderr)
        return 2
    faults = check(argv[0], argv[1])
    for f in faults:
        print("package check: " + f)
    return 1 if faults else 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
