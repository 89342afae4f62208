#!/usr/bin/env python3
"""Checks that each package holds the binaries of its own platform, by their file headers.

Usage: check-packages.py FOLDER  (the folder build-packages.sh wrote; every package in it is checked)
       check-packages.py --images FOLDER PLATFORM  (only the game's ahead-of-time images in a build's folder)

For each package: the program (ELF x86-64, PE32+ x86-64 with the windowed subsystem, Mach-O of the
platform's processor), the native libraries beside it (raylib, SQLite, the .NET runtime), the
game's assemblies compiled ahead of time for that very platform (the machine field of a ReadyToRun
image names its processor and operating system), and the platform's extras (icon, menu entry,
Info.plist with high resolution on)."""
import io, os, plistlib, struct, sys, tarfile, zipfile

# A ReadyToRun image's PE machine is the processor's, xor-ed with a mark of the operating system.
AMD64, ARM64 = 0x8664, 0xAA64
R2R_OS = {"win": 0, "linux": 0x7B79, "osx": 0x4644}
PLATFORMS = {
    "linux-x64": ("linux", AMD64, "tallygrid/", "tallygrid/Tallygrid", "lib{}.so"),
    "win-x64": ("win", AMD64, "Tallygrid/", "Tallygrid/Tallygrid.exe", "{}.dll"),
    "osx-arm64": ("osx", ARM64, "Tallygrid.app/Contents/MacOS/", "Tallygrid.app/Contents/MacOS/Tallygrid", "lib{}.dylib"),
    "osx-x64": ("osx", AMD64, "Tallygrid.app/Contents/MacOS/", "Tallygrid.app/Contents/MacOS/Tallygrid", "lib{}.dylib"),
}
MACHO_CPU = {AMD64: 0x01000007, ARM64: 0x0100000C}


def native_kind(data, os_name, cpu):
    """What is wrong with a native binary for this platform, or None."""
    if os_name == "linux":
        if data[:4] != b"\x7fELF" or data[4] != 2:
            return "not a 64-bit ELF file"
        if struct.unpack_from("<H", data, 18)[0] != 62:
            return "ELF, but not for x86-64"
    elif os_name == "win":
        if data[:2] != b"MZ":
            return "not a PE file"
        pe = struct.unpack_from("<I", data, 0x3C)[0]
        if data[pe:pe + 4] != b"PE\0\0" or struct.unpack_from("<H", data, pe + 4)[0] != cpu:
            return "PE, but not for x86-64"
        if struct.unpack_from("<H", data, pe + 24)[0] != 0x20B:
            return "not PE32+"
    else:
        magic, cputype = struct.unpack_from("<II", data, 0)
        if magic != 0xFEEDFACF:
            return "not a 64-bit Mach-O file"
        if cputype != MACHO_CPU[cpu]:
            return "Mach-O, but for another processor"
        # Apple silicon runs no code without a signature (an ad-hoc one will do); Intel Macs do.
        ncmds = struct.unpack_from("<I", data, 16)[0]
        at, commands = 32, []
        for _ in range(ncmds):
            cmd, size = struct.unpack_from("<II", data, at)
            commands.append(cmd)
            at += size
        if cpu == ARM64 and 0x1D not in commands:  # LC_CODE_SIGNATURE
            return "Mach-O without a code signature"
    return None


def pe_subsystem(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    return struct.unpack_from("<H", data, pe + 24 + 68)[0]


def r2r_machine(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    return struct.unpack_from("<H", data, pe + 4)[0]


def read_package(path):
    """The package's files by name."""
    files = {}
    if path.endswith(".tar.gz"):
        with tarfile.open(path) as t:
            for m in t.getmembers():
                if m.isfile():
                    files[m.name] = (t.extractfile(m).read(), m.mode)
    else:
        with zipfile.ZipFile(path) as z:
            for i in z.infolist():
                if not i.is_dir():
                    files[i.filename] = (z.read(i), i.external_attr >> 16)
    return files


def image_faults(read, rid):
    """What is wrong with the game's ahead-of-time images, read by name, for this platform."""
    os_name, cpu = PLATFORMS[rid][:2]
    expected = cpu ^ R2R_OS[os_name]
    faults = []
    for assembly in ("Tallygrid.dll", "Tallygrid.Game.dll", "Tallygrid.Engine.dll", "Raylib-cs.dll"):
        entry = read(assembly)
        if entry and r2r_machine(entry[0]) != expected:
            faults.append(f"{assembly}: compiled ahead of time for machine {r2r_machine(entry[0]):#06x}, not {expected:#06x} ({rid})")
    return faults


def check(path, rid):
    os_name, cpu, folder, program, lib = PLATFORMS[rid]
    files = read_package(path)
    faults = []

    def need(name):
        if name not in files:
            faults.append(f"{name} is missing")
            return None
        return files[name]

    for name in [program] + [folder + lib.format(n) for n in ("raylib", "e_sqlite3", "coreclr", "clrjit", "hostfxr")]:
        entry = need(name)
        if entry:
            fault = native_kind(entry[0], os_name, cpu)
            if fault:
                faults.append(f"{name}: {fault}")
    entry = files.get(program)
    if entry and os_name == "win" and pe_subsystem(entry[0]) != 2:
        faults.append(f"{program}: not a windowed program (subsystem {pe_subsystem(entry[0])})")
    if entry and os_name != "win" and not entry[1] & 0o111:
        faults.append(f"{program}: not executable")

    faults += image_faults(lambda name: need(folder + name), rid)

    if os_name == "linux":
        for name in ("tallygrid/tallygrid.desktop", "tallygrid/tallygrid.png", "tallygrid/install-menu-entry.sh"):
            need(name)
    elif os_name == "win":
        exe = files.get(program)
        if exe and b"\x89PNG" not in exe[0]:
            faults.append(f"{program}: carries no icon")
    else:
        plist = need("Tallygrid.app/Contents/Info.plist")
        if plist:
            info = plistlib.loads(plist[0])
            if info.get("NSHighResolutionCapable") is not True:
                faults.append("Info.plist: NSHighResolutionCapable is not on")
            if info.get("CFBundleExecutable") != "Tallygrid":
                faults.append("Info.plist: CFBundleExecutable is not Tallygrid")
        icns = need("Tallygrid.app/Contents/Resources/Tallygrid.icns")
        if icns and icns[0][:4] != b"icns":
            faults.append("Tallygrid.icns is not an icon file")
    return faults


def main():
    if sys.argv[1] == "--images":
        folder, rid = sys.argv[2], sys.argv[3]

        def read(name):
            path = os.path.join(folder, name)
            return (open(path, "rb").read(), 0) if os.path.exists(path) else None

        faults = image_faults(read, rid)
        print(f"{folder} ({rid}): {'ok' if not faults else 'WRONG'}")
        for f in faults:
            print(f"  {f}")
        return 1 if faults else 0
    folder = sys.argv[1]
    found = 0
    failed = False
    for rid in PLATFORMS:
        for ext in (".tar.gz", ".zip"):
            path = os.path.join(folder, f"tallygrid-{rid}{ext}")
            if not os.path.exists(path):
                continue
            found += 1
            faults = check(path, rid)
            print(f"{os.path.basename(path)}: {'ok' if not faults else 'WRONG'}")
            for f in faults:
                print(f"  {f}")
            failed |= bool(faults)
    if found == 0:
        print(f"no packages in {folder}")
        return 1
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
