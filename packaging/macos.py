"""The macOS bundles, read on any system: Mach-O headers and the layout of Stackway.app.

    macos.py minos FILE...           the newest minimum macOS version the Mach-O files ask for
    macos.py check APP|TAR.GZ RID    checks a bundle (or the archive holding one) for osx-arm64 or osx-x64;
                                     prints what is wrong and exits 1, else one line and 0
"""
import os
import plistlib
import stat
import struct
import sys
import tarfile
import tempfile

MH_MAGIC_64 = 0xFEEDFACF
MH_EXECUTE, MH_DYLIB = 2, 6
LC_CODE_SIGNATURE, LC_VERSION_MIN_MACOSX, LC_BUILD_VERSION = 0x1D, 0x24, 0x32
CPU = {"osx-arm64": (0x0100000C, "arm64"), "osx-x64": (0x01000007, "x86_64")}
NATIVE_LIBRARY = "libraylib.dylib"
# icns entries holding a PNG, and the pixels each must have
ICNS_PIXELS = {b"icp4": 16, b"icp5": 32, b"icp6": 64, b"ic07": 128, b"ic08": 256, b"ic09": 512,
               b"ic10": 1024, b"ic11": 32, b"ic12": 64, b"ic13": 256, b"ic14": 512}


def macho(path):
    """(cputype, filetype, minimum macOS as a tuple or None, signed) of a thin 64-bit Mach-O file."""
    with open(path, "rb") as f:
        data = f.read(1 << 16)
    if len(data) < 32:
        raise ValueError("too short for a Mach-O header")
    magic, cpu, _, filetype, ncmds, sizeofcmds, _, _ = struct.unpack_from("<IiiIIIII", data, 0)
    if magic != MH_MAGIC_64:
        raise ValueError(f"not a 64-bit Mach-O file (magic {magic:#x})")
    if 32 + sizeofcmds > len(data):
        with open(path, "rb") as f:
            data = f.read(32 + sizeofcmds)
    minos, signed, pos = None, False, 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, pos)
        if cmd == LC_BUILD_VERSION:
            v = struct.unpack_from("<I", data, pos + 12)[0]
            minos = (v >> 16, (v >> 8) & 255)
        elif cmd == LC_VERSION_MIN_MACOSX and minos is None:
            v = struct.unpack_from("<I", data, pos + 8)[0]
            minos = (v >> 16, (v >> 8) & 255)
        elif cmd == LC_CODE_SIGNATURE:
            signed = True
        pos += size
    return cpu & 0xFFFFFFFF, filetype, minos, signed


def version_text(v):
    return f"{v[0]}.{v[1]}"


def parse_version(text):
    parts = [int(p) for p in text.split(".")]
    return tuple((parts + [0, 0])[:2])


def minos(paths):
    found = [m for m in (macho(p)[2] for p in paths) if m is not None]
    return version_text(max(found)) if found else "12.0"


def icns_problems(path):
    data = open(path, "rb").read()
    if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
        return [f"{path}: not an icns file, or its length is wrong"]
    problems, sizes, pos = [], set(), 8
    while pos + 8 <= len(data):
        kind, length = struct.unpack(">4sI", data[pos:pos + 8])
        body = data[pos + 8:pos + length]
        if length < 8 or pos + length > len(data):
            return problems + [f"{path}: entry {kind!r} runs past the end"]
        if kind in ICNS_PIXELS:
            if body[:8] != b"\x89PNG\r\n\x1a\n":
                problems.append(f"{path}: entry {kind.decode()} is not a PNG")
            else:
                w, h = struct.unpack(">II", body[16:24])
                if (w, h) != (ICNS_PIXELS[kind],) * 2:
                    problems.append(f"{path}: entry {kind.decode()} is {w}x{h}, not {ICNS_PIXELS[kind]}")
                sizes.add(w)
        pos += length
    for need in (16, 32, 128, 256, 512):
        if need not in sizes:
            problems.append(f"{path}: no {need}x{need} picture")
    return problems


def check_app(app, rid):
    cpu, arch = CPU[rid]
    contents = os.path.join(app, "Contents")
    problems = []
    try:
        with open(os.path.join(contents, "Info.plist"), "rb") as f:
            info = plistlib.load(f)
    except (OSError, plistlib.InvalidFileException, ValueError) as e:
        return [f"Info.plist: {e}"]
    for key in ("CFBundleExecutable", "CFBundleIdentifier", "CFBundleName", "CFBundleShortVersionString",
                "CFBundleVersion", "CFBundleIconFile", "LSMinimumSystemVersion"):
        if not isinstance(info.get(key), str) or not info[key]:
            problems.append(f"Info.plist: no {key}")
    if info.get("CFBundlePackageType") != "APPL":
        problems.append("Info.plist: CFBundlePackageType is not APPL")
    if problems:
        return problems
    try:
        need = parse_version(info["LSMinimumSystemVersion"])
    except ValueError:
        return [f"Info.plist: LSMinimumSystemVersion {info['LSMinimumSystemVersion']!r} is not a version"]

    macos = os.path.join(contents, "MacOS")
    for name, filetype in ((info["CFBundleExecutable"], MH_EXECUTE), (NATIVE_LIBRARY, MH_DYLIB)):
        path = os.path.join(macos, name)
        try:
            got_cpu, got_type, got_minos, signed = macho(path)
        except (OSError, ValueError) as e:
            problems.append(f"Contents/MacOS/{name}: {e}")
            continue
        if got_cpu != cpu:
            problems.append(f"Contents/MacOS/{name}: built for CPU {got_cpu:#x}, not {arch}")
        if got_type != filetype:
            problems.append(f"Contents/MacOS/{name}: Mach-O file type {got_type}, not {filetype}")
        # Apple silicon runs no code without a signature (an ad-hoc one will do)
        if arch == "arm64" and not signed:
            problems.append(f"Contents/MacOS/{name}: not signed")
        if got_minos is not None and got_minos > need:
            problems.append(f"Contents/MacOS/{name} needs macOS {version_text(got_minos)}, "
                            f"the bundle says {info['LSMinimumSystemVersion']}")
        if filetype == MH_EXECUTE and not os.stat(path).st_mode & stat.S_IXUSR:
            problems.append(f"Contents/MacOS/{name}: not executable")

    icon = info["CFBundleIconFile"]
    icon_path = os.path.join(contents, "Resources", icon if icon.endswith(".icns") else icon + ".icns")
    if os.path.isfile(icon_path):
        problems += icns_problems(icon_path)
    else:
        problems.append(f"no icon set at {os.path.relpath(icon_path, app)}")
    envsets = os.path.join(macos, "assets", "EnvSets")
    if not any(n.endswith(".json") for _, _, files in os.walk(envsets) for n in files):
        problems.append("Contents/MacOS/assets/EnvSets holds no level data")
    try:
        if open(os.path.join(contents, "PkgInfo"), "rb").read() != b"APPL????":
            problems.append("PkgInfo is not APPL????")
    except OSError:
        problems.append("no PkgInfo")
    return problems


def check(target, rid):
    if not os.path.isdir(target):
        with tempfile.TemporaryDirectory() as tmp, tarfile.open(target) as tar:
            # the archive is our own; the filter (where Python has it) still keeps every member inside tmp
            tar.extractall(tmp, **({"filter": "tar"} if hasattr(tarfile, "tar_filter") else {}))
            apps = [os.path.join(tmp, n) for n in os.listdir(tmp) if n.endswith(".app")]
            if len(apps) != 1:
                return [f"{target}: holds {len(apps)} .app folders at its top, not one"]
            return check_app(apps[0], rid)
    return check_app(target, rid)


def main(argv):
    if len(argv) >= 2 and argv[0] == "minos":
        print(minos(argv[1:]))
        return 0
    if len(argv) == 3 and argv[0] == "check" and argv[2] in CPU:
        problems = check(argv[1], argv[2])
        for p in problems:
            print(f"{argv[1]}: {p}", file=sys.stderr)
        if not problems:
            print(f"{os.path.basename(argv[1])}: Stackway.app for {CPU[argv[2]][1]}, laid out as it should be")
        return 1 if problems else 0
    print(__doc__, file=sys.stderr)
    return 2


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
