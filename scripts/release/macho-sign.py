#!/usr/bin/env python3
"""Ad hoc code signature for a 64-bit Mach-O file that has none, as `codesign -s -` makes on a Mac.

Apple silicon refuses to load code without a signature, and macOS checks every file of a bundle; the
Intel build of the graphics library comes unsigned. Nothing here can run Apple's tools, so this writes the
signature itself: a code directory of SHA-256 page hashes and an empty requirements set, placed at the end
of __LINKEDIT and named by a new LC_CODE_SIGNATURE command. A file that is already signed is left as it is.

Usage: macho-sign.py FILE IDENTIFIER
"""
import hashlib
import struct
import sys

MH_MAGIC_64 = 0xFEEDFACF
LC_SEGMENT_64, LC_CODE_SIGNATURE = 0x19, 0x1D
CPU_ARM64 = 0x0100000C
MH_EXECUTE = 2
PAGE_SHIFT = 12  # the code directory hashes 4 KiB pages on both processors
CSMAGIC_EMBEDDED_SIGNATURE, CSMAGIC_CODEDIRECTORY, CSMAGIC_REQUIREMENTS = 0xFADE0CC0, 0xFADE0C02, 0xFADE0C01
CS_ADHOC, CS_EXECSEG_MAIN_BINARY = 0x2, 0x1
CD_VERSION = 0x20400  # with the executable segment fields
CD_HEADER = 88
HASH_SIZE, HASH_SHA256 = 32, 2


def fail(message):
    print(f"macho-sign: {message}", file=sys.stderr)
    sys.exit(1)


def align(n, to):
    return (n + to - 1) // to * to


def sign(path, identifier):
    data = bytearray(open(path, "rb").read())
    magic, cpu, _, filetype, ncmds, sizeofcmds = struct.unpack_from("<IiiIII", data, 0)
    if magic != MH_MAGIC_64:
        fail(f"{path} is not a thin 64-bit Mach-O file")

    linkedit = text = None
    first_section = len(data)
    at = 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", data, at)
        if cmd == LC_CODE_SIGNATURE:
            print(f"macho-sign: {path} is signed already")
            return
        if cmd == LC_SEGMENT_64:
            name = data[at + 8:at + 24].rstrip(b"\0")
            fileoff, filesize = struct.unpack_from("<QQ", data, at + 40)
            nsects = struct.unpack_from("<I", data, at + 64)[0]
            if name == b"__LINKEDIT":
                linkedit = at
            if name == b"__TEXT":
                text = (fileoff, filesize)
            for s in range(nsects):
                offset = struct.unpack_from("<I", data, at + 72 + 80 * s + 48)[0]
                if offset:
                    first_section = min(first_section, offset)
        at += size
    if linkedit is None or text is None:
        fail(f"{path} has no __LINKEDIT or __TEXT segment")
    end_of_commands = 32 + sizeofcmds
    if end_of_commands + 16 > first_section or any(data[end_of_commands:end_of_commands + 16]):
        fail(f"{path} has no room for one more load command")
    link_off, link_size = struct.unpack_from("<QQ", data, linkedit + 40)
    if link_off + link_size != len(data):
        fail(f"{path}: __LINKEDIT does not end the file")

    # The signature starts 16-aligned after the code; everything before it is hashed.
    code_limit = align(len(data), 16)
    ident = identifier.encode() + b"\0"
    slots = (code_limit + (1 << PAGE_SHIFT) - 1) >> PAGE_SHIFT
    special = 2  # -1 Info.plist (none: zeros), -2 the requirements
    requirements = struct.pack(">III", CSMAGIC_REQUIREMENTS, 12, 0)
    hash_offset = CD_HEADER + len(ident) + special * HASH_SIZE
    cd_length = hash_offset + slots * HASH_SIZE
    blobs = 2
    super_length = 12 + 8 * blobs + cd_length + len(requirements)
    sig_size = align(super_length, 16)

    # The header first: the hashes cover it as it will be.
    data.extend(b"\0" * (code_limit - len(data)))
    page = 0x4000 if cpu == CPU_ARM64 else 0x1000
    new_link_size = code_limit + sig_size - link_off
    struct.pack_into("<Q", data, linkedit + 32, align(new_link_size, page))  # vmsize
    struct.pack_into("<Q", data, linkedit + 48, new_link_size)  # filesize
    struct.pack_into("<IIII", data, end_of_commands, LC_CODE_SIGNATURE, 16, code_limit, sig_size)
    struct.pack_into("<II", data, 16, ncmds + 1, sizeofcmds + 16)

    hashes = b"".join(hashlib.sha256(bytes(data[p << PAGE_SHIFT:min((p + 1) << PAGE_SHIFT, code_limit)])).digest() for p in range(slots))
    exec_flags = CS_EXECSEG_MAIN_BINARY if filetype == MH_EXECUTE else 0
    cd = struct.pack(">IIIIIIIIIBBBBIIIIQQQQ",
                     CSMAGIC_CODEDIRECTORY, cd_length, CD_VERSION, CS_ADHOC, hash_offset, CD_HEADER, special, slots,
                     code_limit, HASH_SIZE, HASH_SHA256, 0, PAGE_SHIFT, 0, 0, 0, 0, 0, text[0], text[1], exec_flags)
    assert len(cd) == CD_HEADER
    cd += ident + hashlib.sha256(requirements).digest() + b"\0" * HASH_SIZE + hashes
    cd_at = 12 + 8 * blobs
    blob = struct.pack(">III", CSMAGIC_EMBEDDED_SIGNATURE, super_length, blobs)
    blob += struct.pack(">II", 0, cd_at) + struct.pack(">II", 2, cd_at + len(cd))
    blob += cd + requirements
    data.extend(blob + b"\0" * (sig_size - len(blob)))
    with open(path, "wb") as f:
        f.write(data)
    print(f"macho-sign: {path} signed ad hoc ({slots} pages)")


if __name__ == "__main__":
    if len(sys.argv) != 3:
        fail("usage: macho-sign.py FILE IDENTIFIER")
    sign(sys.argv[1], sys.argv[2])
