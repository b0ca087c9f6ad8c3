#!/usr/bin/env python3
"""Prints the oldest macOS that every given Mach-O file starts on: the newest minimum among their LC_BUILD_VERSION
(or older LC_VERSION_MIN_MACOSX) load commands, as X.Y. Universal files are read slice by slice."""
import struct
import sys

LC_BUILD_VERSION, LC_VERSION_MIN_MACOSX, PLATFORM_MACOS = 0x32, 0x24, 1


def minimums(data, at=0):
    magic = struct.unpack_from("<I", data, at)[0]
    if struct.unpack_from(">I", data, at)[0] == 0xCAFEBABE:  # universal: big-endian list of slices
        count = struct.unpack_from(">I", data, at + 4)[0]
        for i in range(count):
            offset = struct.unpack_from(">5I", data, at + 8 + 20 * i)[2]
            yield from minimums(data, offset)
        return
    if magic != 0xFEEDFACF:
        raise ValueError("not a 64-bit Mach-O file")
    ncmds = struct.unpack_from("<I", data, at + 16)[0]
    cmd_at = at + 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, cmd_at)
        if cmd == LC_BUILD_VERSION:
            platform, minos = struct.unpack_from("<II", data, cmd_at + 8)
            if platform == PLATFORM_MACOS:
                yield minos
        elif cmd == LC_VERSION_MIN_MACOSX:
            yield struct.unpack_from("<I", data, cmd_at + 8)[0]
        cmd_at += size


def main(paths):
    found = []
    for path in paths:
        with open(path, "rb") as f:
            values = list(minimums(f.read()))
        if not values:
            sys.exit(f"{path}: no macOS minimum version in its load commands")
        found.extend(values)
    newest = max(found)
    major, minor, patch = newest >> 16, (newest >> 8) & 0xFF, newest & 0xFF
    print(f"{major}.{minor}" + (f".{patch}" if patch else ""))


if __name__ == "__main__":
    main(sys.argv[1:])
