#!/usr/bin/env python3
"""Checks a built korvelle.exe without Windows: a windowed program (PE subsystem 2) that carries an icon.

Reads the PE headers and the top level of the resource directory; exits 1 with the reason when the subsystem is
not 2 or there is no icon group (RT_GROUP_ICON) with its icons (RT_ICON). Prints what it found.
    python3 packaging/windows/check_exe.py publish/win-x64/korvelle.exe
"""
import struct
import sys

WINDOWS_GUI = 2
RT_ICON, RT_GROUP_ICON = 3, 14


def check(path):
    data = open(path, "rb").read()
    if data[:2] != b"MZ":
        return "no DOS header"
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[pe:pe + 4] != b"PE\0\0":
        return "no PE signature"
    coff = pe + 4
    sections, optional_size = struct.unpack_from("<H", data, coff + 2)[0], struct.unpack_from("<H", data, coff + 16)[0]
    optional = coff + 20
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    resource_rva = struct.unpack_from("<I", data, directories + 2 * 8)[0]
    print(f"{path}: PE{'32+' if magic == 0x20B else '32'}, subsystem {subsystem}")
    if subsystem != WINDOWS_GUI:
        return f"subsystem {subsystem}, not {WINDOWS_GUI} (a console program)"
    if resource_rva == 0:
        return "no resources"
    table = optional + optional_size
    root = None
    for i in range(sections):
        s = table + 40 * i
        virtual_size, rva, raw_size, raw = struct.unpack_from("<IIII", data, s + 8)
        if rva <= resource_rva < rva + max(virtual_size, raw_size):
            root = raw + resource_rva - rva
    if root is None:
        return "the resource table lies in no section"
    named, ids = struct.unpack_from("<HH", data, root + 12)
    types = {}
    for e in range(named + ids):
        ident, offset = struct.unpack_from("<II", data, root + 16 + 8 * e)
        if ident & 0x80000000 == 0 and offset & 0x80000000:
            sub = root + (offset & 0x7FFFFFFF)
            n_named, n_ids = struct.unpack_from("<HH", data, sub + 12)
            types[ident] = n_named + n_ids
    print(f"resource types {sorted(types)}; icons {types.get(RT_ICON, 0)}, icon groups {types.get(RT_GROUP_ICON, 0)}")
    if not types.get(RT_GROUP_ICON) or not types.get(RT_ICON):
        return "no icon"
    return None


if __name__ == "__main__":
    problem = check(sys.argv[1])
    if problem:
        print(f"check_exe: {sys.argv[1]}: {problem}", file=sys.stderr)
        sys.exit(1)
