#!/usr/bin/env python3
"""Kills the real game with SIGKILL at random moments while it plays and saves, restarts it, and checks
each time what the player would find: the store opens, the credit is one the game had saved (never a
mixture, never older than the last completed save), and nothing is left behind that grows.

Run through kill-test.sh, which builds the game and gives it a display. Needs SLOTBINGO_TRACE_SAVES=1 in
the game's environment (set here): the game then logs every write of its store as it starts and completes.
"""
import argparse, collections, csv, hashlib, json, os, random, re, signal, subprocess, sys, time

KEYS = ("PCREDIT", "PJACKPOT1", "PLASTDAILY")
WRITING = re.compile(r"saves: #(\d+) writing (.*)$")
DONE = re.compile(r"saves: #(\d+) done$")
LOADED = re.compile(r"saves: loaded from (\w+): (.*)$")


def pairs(text):
    out = {}
    for item in text.split():
        if "=" in item:
            k, v = item.split("=", 1)
            out[k] = v
    return tuple(out.get(k, "-") for k in KEYS)


def read_store(path):
    """What the store would load, read apart from the game: the file if whole, else the backup."""
    for name, source in ((path, "file"), (path + ".bak", "backup")):
        try:
            data = open(name, "rb").read()
        except FileNotFoundError:
            continue
        if not data.endswith(b"\n"):
            return None, f"{source} truncated"
        body, _, last = data[:-1].rpartition(b"\n")
        body += b"\n"
        if not last.startswith(b"sha256=") or last[7:].decode() != hashlib.sha256(body).hexdigest():
            return None, f"{source} fails its checksum"
        values = dict(l.split("=", 1) for l in body.decode().split("\n")[1:] if "=" in l)
        return tuple(values.get(k, "-") for k in KEYS), source
    return ("-", "-", "-"), "defaults"


class LogReader:
    """Follows the game's log across runs, through its rotation to name.1."""

    def __init__(self, path):
        self.path, self.offset = path, 0

    def new_lines(self):
        try:
            size = os.path.getsize(self.path)
        except FileNotFoundError:
            return []
        chunks = []
        if size < self.offset:  # rotated: the rest of the old file first
            try:
                with open(self.path + ".1", "rb") as f:
                    f.seek(self.offset)
                    chunks.append(f.read())
            except FileNotFoundError:
                pass
            self.offset = 0
        with open(self.path, "rb") as f:
            f.seek(self.offset)
            data = f.read()
        # Only whole lines; a line cut by the kill is finished by nobody and read as it is at the next call.
        cut = data.rfind(b"\n") + 1
        self.offset += cut
        chunks.append(data[:cut])
        return b"".join(chunks).decode("utf-8", "replace").splitlines()


def unreadable_events(profile):
    """Lines of the events files that are not whole JSON records (an append cut by a kill)."""
    bad = 0
    for name in ("events.jsonl", "events.1.jsonl"):
        try:
            for line in open(os.path.join(profile, name), "rb"):
                try:
                    json.loads(line)
                except ValueError:
                    bad += 1
        except FileNotFoundError:
            pass
    return bad


def files_in(folder):
    out = []
    for root, dirs, files in os.walk(folder):
        # The graphics driver's cache is not ours; the program under test sits in bin.
        dirs[:] = [d for d in dirs if d != "mesa_shader_cache" and not (root == folder and d == "bin")]
        out += [os.path.relpath(os.path.join(root, f), folder) for f in files]
    return out


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--game", required=True, help="the built game (apphost)")
    ap.add_argument("--work", required=True, help="an empty folder for the profile, cache and report")
    ap.add_argument("--kills", type=int, default=1000)
    ap.add_argument("--seed", type=int, default=20261224)
    ap.add_argument("--max-life", type=float, default=6.0, help="longest a run lives before its kill, seconds")
    args = ap.parse_args()

    rnd = random.Random(args.seed)
    profile = os.path.join(args.work, "profile")
    cache = os.path.join(args.work, "xdg-cache")
    os.makedirs(profile, exist_ok=True)
    os.makedirs(cache, exist_ok=True)
    env = dict(os.environ, SLOTBINGO_TRACE_SAVES="1", XDG_CACHE_HOME=cache)
    prefs = os.path.join(profile, "preferences.txt")
    log = LogReader(os.path.join(profile, "slotbingo.log"))
    report = open(os.path.join(args.work, "kills.csv"), "w", newline="")
    out = csv.writer(report)
    out.writerow(["kill", "mode", "alive_ms", "writes_started", "writes_done", "killed_mid_write", "found", "found_from",
                  "last_done", "verdict", "files", "tmp_files"])

    # Every write the game started, in order; the store must hold the last completed one or a later one.
    written = [("-", "-", "-")]
    last_done = 0
    by_id = {}
    failures = []
    counts = collections.Counter()
    max_files = 0
    max_tmp = 0
    started_at = time.time()
    pending_loaded = None
    expect = None

    def take_lines(lines):
        nonlocal last_done, pending_loaded
        started = done = 0
        for line in lines:
            if m := LOADED.search(line):
                pending_loaded = (m.group(1), pairs(m.group(2)))
            elif m := WRITING.search(line):
                written.append(pairs(m.group(2)))
                by_id[m.group(1)] = len(written) - 1
                started += 1
            elif m := DONE.search(line):
                last_done = max(last_done, by_id[m.group(1)])
                done += 1
            elif "restored from the backup" in line and "damaged" not in line:
                # Killed between the two renames of a save: only the backup was there, which is a whole save.
                counts["restored from the backup"] += 1
            elif "WARN!" in line or " failed" in line:
                counts["warnings in the log"] += 1
                failures.append(f"log: {line.strip()}")
        return started, done

    for kill in range(1, args.kills + 1):
        by_id.clear()
        game = subprocess.Popen([args.game, "play", "--screen", "game", "--autoplay", "--no-audio", "--profile", profile],
                                env=env, stdout=subprocess.DEVNULL, stderr=subprocess.PIPE)
        t0 = time.time()
        # A third of the kills land on a write: the log says it started and not yet that it is done.
        mode = "on-write" if rnd.random() < 1 / 3 else "random"
        life = rnd.uniform(0.05, args.max_life)
        mid_write = False
        started = done = 0
        while True:
            if game.poll() is not None:
                break
            lines = log.new_lines()
            s, d = take_lines(lines)
            started, done = started + s, done + d
            if mode == "on-write" and s > 0 and started > done:
                mid_write = True
                break
            if time.time() - t0 >= (life if mode == "random" else args.max_life * 2):
                break
            time.sleep(0.001 if mode == "on-write" else 0.01)
        alive_ms = (time.time() - t0) * 1000
        exited = game.poll()
        if exited is None:
            os.kill(game.pid, signal.SIGKILL)
        game.wait()
        err = game.stderr.read().decode("utf-8", "replace").strip()
        if exited is not None:
            failures.append(f"kill {kill}: the game ended by itself with {exited}: {err[-300:]}")
        s, d = take_lines(log.new_lines())
        started, done = started + s, done + d
        mid_write = mid_write or started > done
        # The store of this run, once it logged its load, must have read what the last kill left on the disk.
        if pending_loaded is not None and expect is not None:
            counts["loads checked"] += 1
            if pending_loaded[1] != expect:
                counts["loads wrong"] += 1
                failures.append(f"kill {kill}: the store loaded {pending_loaded} where the disk held {expect}")
        pending_loaded = None

        # What a restart will find, read apart from the game ...
        found, found_from = read_store(prefs)
        allowed = written[last_done:]
        verdict = "ok"
        if found is None:
            verdict = "store broken: " + found_from
        elif found not in allowed:
            older = found in written[:last_done]
            verdict = ("older than the last completed save" if older else "never saved (a mixture)") + f": {found}, expected one of {allowed}"
        # ... and what the store itself loads at the next start (checked when that run logs it).
        files = files_in(args.work)
        tmp = [f for f in files if f.endswith(".tmp") or ".tmp." in f]
        damaged = [f for f in files if ".damaged-" in f]
        if damaged:
            verdict = f"files set aside: {damaged}"
        max_files, max_tmp = max(max_files, len(files)), max(max_tmp, len(tmp))
        counts[verdict if verdict == "ok" else "failed"] += 1
        counts["killed mid-write"] += mid_write
        counts["found in the backup"] += found_from == "backup"
        if verdict != "ok":
            failures.append(f"kill {kill}: {verdict}")
        out.writerow([kill, mode, f"{alive_ms:.0f}", started, done, int(mid_write), " ".join(found or ()), found_from,
                      " ".join(written[last_done]), verdict, len(files), len(tmp)])
        if tmp and kill % 50 == 0:
            print("  left: " + " ".join(tmp[:5]), flush=True)
        report.flush()

        # The next start must load exactly what was found on the disk.
        expect = found
        if kill % 50 == 0:
            print(f"{kill} kills, {time.time() - started_at:.0f} s, {counts['failed']} failed, "
                  f"{counts['killed mid-write']} mid-write, files {len(files)} (tmp {len(tmp)})", flush=True)

    elapsed = time.time() - started_at
    summary = {
        "kills": args.kills,
        "seconds": round(elapsed),
        "ok": counts["ok"],
        "failed": counts["failed"],
        "killed_mid_write": counts["killed mid-write"],
        "found_in_backup": counts["found in the backup"],
        "loads_checked": counts["loads checked"],
        "loads_wrong": counts["loads wrong"],
        "restored_from_backup": counts["restored from the backup"],
        "other_warnings_in_log": counts["warnings in the log"],
        "writes_seen": len(written) - 1,
        "events_lines_unreadable": unreadable_events(profile),
        "max_files": max_files,
        "max_tmp_files": max_tmp,
        "files_at_end": sorted(files_in(args.work))[:40],
    }
    json.dump(summary, open(os.path.join(args.work, "summary.json"), "w"), indent=1)
    print(json.dumps({k: v for k, v in summary.items() if k != "files_at_end"}))
    for f in failures[:30]:
        print("FAIL " + f)
    return 1 if failures else 0


if __name__ == "__main__":
    sys.exit(main())
