#!/usr/bin/env python3
"""Writes a preferences file as the game writes it: PATH KEY=VALUE ... (a header, sorted keys, a SHA-256 line)."""
import hashlib, sys

path, pairs = sys.argv[1], dict(a.split("=", 1) for a in sys.argv[2:])
body = "SlotBingo preferences 1\n" + "".join(f"{k}={int(v)}\n" for k, v in sorted(pairs.items()))
data = body.encode() + b"sha256=" + hashlib.sha256(body.encode()).hexdigest().encode() + b"\n"
open(path, "wb").write(data)
