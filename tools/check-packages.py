#!/usr/bin/env python3
"""Looks inside the packages publish.sh made in dist/ (for the systems this machine cannot run): each holds
the files the game opens, and its executable is of the right format and architecture; the Windows one is
a GUI program with the icon among its resources, the macOS ones carry a code signature whose page
hashes match the file (ad hoc: Apple silicon runs nothing unsigned; its other checks need a Mac) and an Info.plist of the project's version. Usage: tools/check-packages.py
[dist folder]. Exits 1 if anything is missing or wrong."""
import hashlib, io, plistlib, struct, sys, tarfile, zipfile
from pathlib import Path

problems = []

def check(ok, what):
    print(("  ok   " if ok else "  FAIL ") + what)
    if not ok:
        problems.append(what)

def pe_facts(b):
    pe = struct.unpack_from("<I", b, 0x3C)[0]
    machine, nsec = struct.unpack_from("<HH", b, pe + 4)
    optsz = struct.unpack_from("<H", b, pe + 20)[0]
    opt = pe + 24
    subsystem = struct.unpack_from("<H", b, opt + 68)[0]
    rsrc_rva = struct.unpack_from("<I", b, opt + 112 + 8 * 2)[0]
    sections = []
    for i in range(nsec):
        s = pe + 24 + optsz + 40 * i
        vsize, va, _, raw = struct.unpack_from("<IIII", b, s + 8)
        sections.append((va, max(vsize, 1), raw))
    base = next(rsrc_rva - va + raw for va, vs, raw in sections if va <= rsrc_rva < va + vs)
    named, ids = struct.unpack_from("<HH", b, base + 12)
    types = {struct.unpack_from("<I", b, base + 16 + 8 * i)[0] for i in range(named + ids)}
    return machine, subsystem, types

def macho_facts(b):
    """The magic, the CPU and whether the code signature's page hashes match the whole file before it."""
    magic, cpu, _, _, ncmds = struct.unpack_from("<IiiII", b, 0)
    off, signature = 32, None
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", b, off)
        if cmd == 0x1D:  # LC_CODE_SIGNATURE
            signature = struct.unpack_from("<II", b, off + 8)
        off += size
    return magic, cpu, signature is not None and signature_matches(b, *signature)

def signature_matches(b, dataoff, datasize):
    blob = b[dataoff:dataoff + datasize]
    magic, _, count = struct.unpack_from(">III", blob, 0)
    if magic != 0xFADE0CC0:  # an embedded signature's super blob
        return False
    for i in range(count):
        _, at = struct.unpack_from(">II", blob, 12 + 8 * i)
        if struct.unpack_from(">I", blob, at)[0] != 0xFADE0C02:  # a code directory
            continue
        cd = blob[at:]
        hash_offset, _, _, slots, code_limit, hash_size, hash_type, _, page_log = struct.unpack_from(">IIIIIBBBB", cd, 16)
        if hash_type != 2 or code_limit != dataoff:  # the SHA-256 one, covering everything up to the signature
            continue
        page = 1 << page_log
        if slots != (code_limit + page - 1) // page:
            return False
        return all(hashlib.sha256(b[k * page:min(code_limit, (k + 1) * page)]).digest()
                   == cd[hash_offset + k * hash_size:hash_offset + (k + 1) * hash_size] for k in range(slots))
    return False

def main():
    dist = Path(sys.argv[1] if len(sys.argv) > 1 else "dist")
    packages = sorted(dist.glob("Knockabout-*-*.tar.gz")) + sorted(dist.glob("Knockabout-*-*.zip"))
    if not packages:
        print(f"no packages in {dist}: run ./publish.sh first")
        return 1
    for package in packages:
        name = package.name.removesuffix(".tar.gz").removesuffix(".zip")
        version, rid = name.split("-")[1], "-".join(name.split("-")[2:])
        print(f"{package.name}")
        if package.suffix == ".gz":
            with tarfile.open(package) as t:
                files = {m.name: m for m in t.getmembers()}
                game = files.get(f"{name}/Knockabout")
                check(game is not None and game.mode & 0o111 != 0, "Knockabout is there and executable")
                head = t.extractfile(game).read(20) if game else b""
                check(head[:4] == b"\x7fELF" and struct.unpack_from("<H", head, 18)[0] == 62, "an x86-64 ELF executable")
                for f in ["libraylib.so", "privacy.html", "Fonts/DejaVuSans-Bold.ttf", "knockabout.desktop", "knockabout.png", "install-desktop-entry.sh"]:
                    check(f"{name}/{f}" in files, f)
            continue
        with zipfile.ZipFile(package) as z:
            names = set(z.namelist())
            if rid.startswith("win"):
                root = f"{name}/"
                for f in ["Knockabout.exe", "raylib.dll", "privacy.html", "Fonts/DejaVuSans-Bold.ttf"]:
                    check(root + f in names, f)
                machine, subsystem, types = pe_facts(z.read(root + "Knockabout.exe"))
                check(machine == 0x8664, "Knockabout.exe is x86-64")
                check(subsystem == 2, "Knockabout.exe is a GUI program (no console window)")
                check({3, 14} <= types, "Knockabout.exe carries an icon (RT_ICON and RT_GROUP_ICON)")
            else:
                root = "Knockabout.app/Contents/"
                for f in ["Info.plist", "Resources/Knockabout.icns", "MacOS/Knockabout", "MacOS/libraylib.dylib", "MacOS/privacy.html", "MacOS/Fonts/DejaVuSans-Bold.ttf"]:
                    check(root + f in names, f)
                cpu_wanted = {"osx-x64": 0x01000007, "osx-arm64": 0x0100000C}[rid]
                info = z.getinfo(root + "MacOS/Knockabout")
                check((info.external_attr >> 16) & 0o111 != 0, "MacOS/Knockabout keeps its executable bit")
                for f in ["MacOS/Knockabout", "MacOS/libraylib.dylib"]:
                    magic, cpu, signed = macho_facts(z.read(root + f))
                    check(magic == 0xFEEDFACF and cpu == cpu_wanted, f"{f} is a 64-bit Mach-O for {rid}")
                    if rid == "osx-arm64" or f.endswith("Knockabout"):
                        check(signed, f"{f} has a code signature whose page hashes match the file")
                plist = plistlib.load(io.BytesIO(z.read(root + "Info.plist")))
                check(plist.get("CFBundleExecutable") == "Knockabout" and plist.get("CFBundleShortVersionString") == version,
                      f"Info.plist names the executable and version {version}")
                check(z.read(root + "Resources/Knockabout.icns")[:4] == b"icns", "Knockabout.icns is an ICNS file")
    print("all packages look right" if not problems else f"{len(problems)} problem(s)")
    return 1 if problems else 0

if __name__ == "__main__":
    sys.exit(main())
